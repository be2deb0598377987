/*
 * Checks how number patterns turn floats into text and which patterns are refused. Expected text
 * comes from two sources: a table of worked cases for halves, carries and signs, and the
 * framework's own formatter run over generated values. The tests share nothing but the three
 * pattern constants, so changing a constant changes both sources' input at once.
 */
using System.Globalization;
using Kerbside.Game.Drift;

namespace Kerbside.Tests.Drift;

public class NumberPatternTests
{
    /// <summary>
    /// Three zeros force three integer digits, so 7 shows as 007, while the hashes add digits and
    /// commas only when the value reaches them.
    /// </summary>
    private const string Score = "###,###,000";
    private const string Factor = "###,###,##0.0";
    private const string Angle = "###,##0";

    [Theory]
    [InlineData(Score, 0f, "000")]
    [InlineData(Score, 7f, "007")]
    [InlineData(Score, 42.49f, "042")]
    [InlineData(Score, 12.5f, "013")]          // halves away from zero
    [InlineData(Score, 999.5f, "1,000")]       // rounding carries into a new group
    [InlineData(Score, 1234567f, "1,234,567")]
    [InlineData(Score, 1234567890f, "1,234,568,000")] // beyond a float's seven digits: taken at seven
    [InlineData(Score, -7f, "-007")]
    [InlineData(Factor, 1f, "1.0")]
    [InlineData(Factor, 0.04f, "0.0")]
    [InlineData(Factor, 0.05f, "0.1")]
    [InlineData(Factor, 2.25f, "2.3")]
    [InlineData(Factor, 1.05f, "1.1")]         // the float's 1.05, as written, is a half
    [InlineData(Factor, 1234.56f, "1,234.6")]
    [InlineData(Angle, 37.6f, "38")]
    [InlineData(Angle, 0.4f, "0")]
    [InlineData(Angle, 2.5f, "3")]
    [InlineData(Angle, 1000f, "1,000")]
    [InlineData(Angle, -0.4f, "0")]            // no "-0"
    [InlineData("0.##", 1.5f, "1.5")]          // '#' decimals drop trailing zeros
    [InlineData("0.##", 2f, "2")]
    [InlineData("#.0", 0.5f, ".5")]
    public void Patterns_show_zeros_always_hashes_when_significant_and_group_the_integer_part(string pattern, float value, string expected) =>
        Assert.Equal(expected, NumberPattern.Parse(pattern).Format(value));

    /// <summary>The framework's own formatter reads these patterns the same way; it serves as a second opinion.</summary>
    [Theory]
    [InlineData(Score)]
    [InlineData(Factor)]
    [InlineData(Angle)]
    public void Agrees_with_the_framework_formatter_on_the_invariant_culture(string pattern)
    {
        var parsed = NumberPattern.Parse(pattern);
        // The fixed seed repeats the same values from run to run, so a mismatch can be reproduced.
        // None of the values is negative; signs are covered by the table above.
        var random = new Random(1234);
        for (int i = 0; i < 20_000; i++)
        {
            // Whole numbers, halves, and values spread over many magnitudes.
            float v = (i % 4) switch
            {
                0 => random.Next(0, 2_000_000),
                1 => random.Next(0, 200_000) / 2f,
                2 => random.Next(0, 200_000) / 20f + 0.05f,
                _ => (float)Math.Pow(10, random.NextDouble() * 14 - 2),
            };
            Assert.Equal(v.ToString(pattern, CultureInfo.InvariantCulture), parsed.Format(v));
        }
    }

    /// <summary>
    /// Refused in turn: a comma that opens or closes the integer part, a point with no decimals, a
    /// foreign character, '#' after '0' before the point, and '0' after '#' behind it.
    /// </summary>
    [Theory]
    [InlineData(",000")]
    [InlineData("000,")]
    [InlineData("0.")]
    [InlineData("0x0")]
    [InlineData("0#")]
    [InlineData("0.#0")]
    public void Patterns_it_does_not_know_are_refused(string pattern) =>
        Assert.Throws<FormatException>(() => NumberPattern.Parse(pattern));

    /// <summary>
    /// The pattern's digits play no part here: three forced zeros must not pad the symbols.
    /// </summary>
    [Fact]
    public void Non_finite_values_do_not_throw() =>
        Assert.Equal(["NaN", "∞", "-∞"], new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity }.Select(NumberPattern.Parse(Score).Format));
}
