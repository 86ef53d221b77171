using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Hud;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The session summary on screen: the summary picture's shapes as widgets over everything else, with
/// one button under them (back to the menu, or quit).
/// </summary>
public static class SessionSummaryScreen
{
    public const string ObjectName = "SessionSummary";
    const int SortOrder = 90;

    /// <summary>In the title menu: the summary of the session that just ended, once; its button (or a confirming key) puts it away.</summary>
    public static void ShowIfEnded(Runtime runtime)
    {
        if (SessionLog.LastEnded is not SessionLog log || log.Count == 0) return;
        SessionLog.ResetLastEnded();
        SceneObject screen = Build(runtime, SessionSummaryPicture.Of(log), "CONTINUE", out Button button);
        button.Clicked += () => runtime.Destroy(screen);
        screen.AddComponent<SummaryKeys>().button = button;
    }

    /// <summary>Quitting from the world: the summary first, then its button (or Enter, Space, Esc, the pad's A or Start) quits.</summary>
    public static void ShowThenQuit(Runtime runtime)
    {
        if (runtime.FindComponent<SessionLog>() is not SessionLog log || log.Count == 0 || runtime.FindWithTag(ObjectName) != null)
        {
            runtime.RequestQuit();
            return;
        }
        log.Finish();
        SceneObject screen = Build(runtime, SessionSummaryPicture.Of(log), "QUIT", out Button button);
        button.Clicked += runtime.RequestQuit;
        screen.AddComponent<SummaryKeys>().button = button;
    }

    public static SceneObject Build(Runtime runtime, SessionSummaryPicture picture, string caption, out Button button)
    {
        Button? made = null;
        SceneObject root = runtime.Build(() =>
        {
            SceneObject o = runtime.CreateObject(ObjectName);
            o.Tag = ObjectName;
            Canvas canvas = o.AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(SessionSummaryPicture.Width, SessionSummaryPicture.Height);
            canvas.MatchWidthOrHeight = 0.5f;
            canvas.SortOrder = SortOrder;
            o.AddComponent<Widget>();
            // Takes the pointer everywhere, so nothing under the summary is pressed through it.
            Picture(Group(o, "Cover"), null, HudStyle.Cover, takesPointer: true);
            SceneObject page = Box(o, "Page", Centre, Vector2.Zero, new Vector2(SessionSummaryPicture.Width, SessionSummaryPicture.Height));
            for (int i = 0; i < picture.Boxes.Count; i++)
            {
                if (i == picture.MapUnderBoxes && picture.Map is SessionSummaryPicture.MapImage map)
                    Picture(Box(page, "Map", TopLeft, new Vector2(map.Area.X, -map.Area.Y), new Vector2(map.Area.Width, map.Area.Height)),
                        new Sprite("SummaryMap", map.Size, map.Size, map.Pixels), Colour.White);
                SessionSummaryPicture.Box box = picture.Boxes[i];
                Picture(Box(page, "Shape", TopLeft, new Vector2(box.Area.X, -box.Area.Y), new Vector2(box.Area.Width, box.Area.Height)), null, box.Colour);
            }
            foreach (SessionSummaryPicture.Label label in picture.Labels)
                Write(page, "Label", label.Text, label.Size, label.Colour, TextAlign.UpperLeft, TopLeft,
                    new Vector2(label.X, -label.Y), new Vector2(SessionSummaryPicture.Width - label.X, label.Size * 1.4f));
            made = MenuButton(page, "Close", caption, BottomRight, new Vector2(-40f, 24f), new Vector2(260f, 56f), out _);
            return o;
        });
        button = made!;
        return root;
    }
}
