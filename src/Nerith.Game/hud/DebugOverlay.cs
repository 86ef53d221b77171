using Nerith.Engine.Diagnostics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Bike;

namespace Nerith.Game.Hud;

/// <summary>
/// The development overlay: the rider's state and place, and the last log lines with the newest one's
/// level. Log lines may come from any thread; they wait here until the manager's late step.
/// </summary>
public sealed class DebugOverlay(UIManager ui)
{
    /// <summary>How many log lines the overlay keeps.</summary>
    public const int KeptLogLines = 4;

    static readonly string[] stateLines = Labels("PlayerState: ", Enum.GetNames<PlayerManager.PlayerState>());
    static readonly string[] locationLines = Labels("PlayerLocation: ", Enum.GetNames<PlayerManager.PlayerLocation>());

    readonly object pendingGate = new();
    readonly List<LogLine> pendingLogs = new(8);
    Action<LogLine>? logListener;
    string? shownStateLine, shownLocationLine;

    public void Listen()
    {
        logListener ??= OnLogMessage;
        Log.MessageLogged += logListener;
    }

    public void StopListening()
    {
        if (logListener != null) Log.MessageLogged -= logListener;
    }

    public void Show()
    {
        bool on = ui.debugOn;
        SetActive(ui.debugLine1, on);
        SetActive(ui.debugLine2, on);
        SetActive(ui.debugLogText, on);
        SetActive(ui.debugStackText, on);
        // The overlay's backing panel too, or hiding it leaves an empty box over the view.
        ui.debugLine1?.Transform.Parent?.SceneObject.SetActive(on);
    }

    public void LateStep()
    {
        if (!ui.debugOn) return;
        if (ui.playerManager != null)
        {
            SetLine(ui.debugLine1, stateLines, (int)ui.playerManager.curPlayerState, ref shownStateLine);
            SetLine(ui.debugLine2, locationLines, (int)ui.playerManager.curPlayerLocation, ref shownLocationLine);
        }
        TakePendingLogs();
    }

    void OnLogMessage(LogLine line)
    {
        if (!ui.debugOn) return;
        lock (pendingGate) pendingLogs.Add(line);
    }

    static void SetLine(Text? text, string[] lines, int index, ref string? shown)
    {
        if (text == null || (uint)index >= (uint)lines.Length) return;
        string line = lines[index];
        if (ReferenceEquals(line, shown)) return;
        shown = line;
        text.Value = line;
    }

    void TakePendingLogs()
    {
        List<string> logs = ui.logs;
        LogLine newest = default;
        bool any = false;
        lock (pendingGate)
        {
            for (int i = 0; i < pendingLogs.Count; i++)
            {
                logs.Add(pendingLogs[i].Message);
                if (logs.Count > KeptLogLines) logs.RemoveAt(0);
                newest = pendingLogs[i];
                any = true;
            }
            pendingLogs.Clear();
        }
        if (!any) return;
        if (ui.debugLogText != null)
        {
            var text = new System.Text.StringBuilder(256);
            for (int i = 0; i < logs.Count; i++) text.Append(logs[i]).Append('\n');
            ui.debugLogText.Value = text.ToString();
        }
        // Our log keeps no stack traces; its level is the closest thing to show beside the line.
        if (ui.debugStackText != null) ui.debugStackText.Value = newest.Level.ToString();
    }

    static void SetActive(Component? c, bool on) => c?.SceneObject.SetActive(on);

    static string[] Labels(string prefix, string[] names)
    {
        var lines = new string[names.Length];
        for (int i = 0; i < names.Length; i++) lines[i] = prefix + names[i];
        return lines;
    }
}
