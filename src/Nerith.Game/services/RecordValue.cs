namespace Nerith.Game.Services;

/// <summary>A value written into the record: a text, or the placeholder for the time of whoever applies the write.</summary>
public readonly record struct RecordValue(string? Text)
{
    /// <summary>Replaced by the applying store's own clock, so every time in one store reads off one clock.</summary>
    public static readonly RecordValue ServerTime = new((string?)null);

    public bool IsServerTime => Text == null;

    public static implicit operator RecordValue(string text) => new(text ?? "");
}
