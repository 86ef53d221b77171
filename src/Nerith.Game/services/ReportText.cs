using System.Globalization;
using System.Numerics;

namespace Nerith.Game.Services;

/// <summary>Texts of report values: the same digits and separators on every machine, whatever its language.</summary>
public static class ReportText
{
    /// <summary>"(x, y, z)" with one decimal each.</summary>
    public static string Position(Vector3 p) => Position(p, "F1");

    /// <summary>"(x, y, z)" with two decimals each, the default form of a 3-vector.</summary>
    public static string DefaultPosition(Vector3 p) => Position(p, "F2");

    static string Position(Vector3 p, string format) => string.Format(CultureInfo.InvariantCulture,
        "({0}, {1}, {2})", p.X.ToString(format, CultureInfo.InvariantCulture), p.Y.ToString(format, CultureInfo.InvariantCulture), p.Z.ToString(format, CultureInfo.InvariantCulture));

    /// <summary>Seconds in the shortest invariant decimal text that reads back as the same float.</summary>
    public static string Seconds(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);
}
