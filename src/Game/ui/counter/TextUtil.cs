using System.Globalization;

/// <summary>Number formats shared by the game's texts.</summary>
public static class TextUtil
{
    /// <summary>No decimals, digits grouped by the current locale's separator.</summary>
    public const string NumberFormat = "N0";

    /// <summary>The number without decimals, digits grouped by the current locale (1234567 → "1,234,567" in English).</summary>
    public static string FormatNumberWithCommas(int number) => number.ToString(NumberFormat, CultureInfo.CurrentCulture);
}
