using System.Globalization;
using System.Numerics;

namespace Hayfield.Scenarios.Tests.Harness;

/// <summary>Writes input-script lines as a player's finger would make them.</summary>
internal static class Script
{
    private static string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Presses at <paramref name="at"/> seconds, drags 100 pixels (beyond the joystick's radius: full
    /// speed) toward the world direction (x east, z north) and holds for <paramref name="seconds"/>.
    /// </summary>
    public static IEnumerable<string> Walk(double at, Vector2 worldDirection, double seconds)
    {
        var d = Vector2.Normalize(worldDirection) * 100f;
        double x = 0.5 + d.X / Play.Screen.X;
        double y = 0.6 - d.Y / Play.Screen.Y;
        yield return $"{{\"t\": {F(at)}, \"pointer\": \"down\", \"x\": 0.5, \"y\": 0.6}}";
        yield return $"{{\"t\": {F(at + 0.05)}, \"pointer\": \"move\", \"x\": {F(x)}, \"y\": {F(y)}}}";
        yield return $"{{\"t\": {F(at + seconds)}, \"pointer\": \"up\", \"x\": {F(x)}, \"y\": {F(y)}}}";
    }

    public static string Key(double at, string key, bool down) =>
        $"{{\"t\": {F(at)}, \"key\": \"{key}\", \"state\": \"{(down ? "down" : "up")}\"}}";

    public static string Quit(double at) => $"{{\"t\": {F(at)}, \"quit\": true}}";
}
