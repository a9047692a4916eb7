using System.Globalization;

namespace Tandem.Game.Presentation;

/// <summary>
/// The one way the game writes a number for the player: whole, grouped the player's way (the current
/// culture's "n0": 5,789 in English, 5.789 in German), on the menu, in the run and on the score card alike.
/// </summary>
public static class Numbers
{
    public const string Format = "n0";

    public static string Show(float value) => value.ToString(Format, CultureInfo.CurrentCulture);

    public static string Show(int value) => value.ToString(Format, CultureInfo.CurrentCulture);

    /// <summary>Writes the number into <paramref name="text"/>'s own buffer: nothing is allocated as it climbs.</summary>
    public static void Show(Text text, float value) => text.SetNumber(value, Format, CultureInfo.CurrentCulture);
}
