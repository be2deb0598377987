using System.Numerics;
using System.Text;

namespace Kerbside.Game.Drift;

/// <summary>
/// A custom numeric pattern such as "###,###,000" or "###,###,##0.0": <c>0</c> is a digit that is always
/// shown, <c>#</c> a digit shown only when significant, a comma between integer digit positions groups the
/// whole integer part in threes, and the digits after the point give the decimals (<c>0</c> always shown,
/// <c>#</c> only when not a trailing zero). The value is rounded to the shown precision, halves away from
/// zero. Output is always in the invariant form: comma for thousands, point for decimals, whatever the
/// machine's number format, so that the drift labels read the same everywhere.
/// </summary>
public sealed class NumberPattern
{
    private const char GroupSeparator = ',';
    private const char DecimalSeparator = '.';

    private readonly int minIntegerDigits;
    private readonly int minDecimals;
    private readonly int maxDecimals;
    private readonly bool grouped;

    private NumberPattern(string text, int minIntegerDigits, bool grouped, int minDecimals, int maxDecimals)
    {
        Text = text;
        this.minIntegerDigits = minIntegerDigits;
        this.grouped = grouped;
        this.minDecimals = minDecimals;
        this.maxDecimals = maxDecimals;
    }

    /// <summary>The pattern as written.</summary>
    public string Text { get; }

    /// <summary>Reads a pattern made of <c>#</c>, <c>0</c>, commas between integer digits and at most one point.</summary>
    /// <exception cref="FormatException">The pattern holds anything else.</exception>
    public static NumberPattern Parse(string pattern)
    {
        int point = pattern.IndexOf(DecimalSeparator);
        string integer = point < 0 ? pattern : pattern[..point];
        string fraction = point < 0 ? "" : pattern[(point + 1)..];

        if (integer.Length == 0 || integer[0] == GroupSeparator || integer[^1] == GroupSeparator)
            throw new FormatException($"'{pattern}': a comma must stand between integer digits");
        int firstZero = -1, digits = 0;
        bool grouped = false;
        for (int i = 0; i < integer.Length; i++)
        {
            switch (integer[i])
            {
                case '0':
                    if (firstZero < 0) firstZero = digits;
                    digits++;
                    break;
                case '#':
                    if (firstZero >= 0) throw new FormatException($"'{pattern}': '#' after '0' in the integer part");
                    digits++;
                    break;
                case GroupSeparator: grouped = true; break;
                default: throw new FormatException($"'{pattern}': unexpected '{integer[i]}'");
            }
        }
        int minInteger = firstZero < 0 ? 0 : digits - firstZero;

        int minDecimals = 0;
        for (int i = 0; i < fraction.Length; i++)
        {
            switch (fraction[i])
            {
                case '0':
                    if (minDecimals != i) throw new FormatException($"'{pattern}': '0' after '#' in the decimals");
                    minDecimals++;
                    break;
                case '#': break;
                default: throw new FormatException($"'{pattern}': unexpected '{fraction[i]}' in the decimals");
            }
        }
        if (point >= 0 && fraction.Length == 0) throw new FormatException($"'{pattern}': no digits after the point");
        return new NumberPattern(pattern, minInteger, grouped, minDecimals, fraction.Length);
    }

    /// <summary>
    /// The value as this pattern rounds it, so that a label can skip rewriting a number that would read
    /// the same; false for values written without rounding (NaN, the infinities, the far too large).
    /// </summary>
    public bool TryRounded(float value, out decimal rounded)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) >= 7.9e27f) { rounded = 0; return false; }
        rounded = Math.Round((decimal)value, maxDecimals, MidpointRounding.AwayFromZero);
        return true;
    }

    /// <summary>
    /// The value written in this pattern. A float holds about seven significant digits, and it is taken at
    /// those seven (so 1.05 rounds up to 1.1 and 123456789 reads 123,456,800); NaN and the infinities are
    /// written as "NaN", "∞" and "-∞".
    /// </summary>
    public string Format(float value)
    {
        if (float.IsNaN(value)) return "NaN";
        if (float.IsInfinity(value)) return value > 0 ? "∞" : "-∞";

        string intDigits, decDigits;
        bool negative;
        if (MathF.Abs(value) < 7.9e27f)
        {
            // The decimal conversion keeps the float's seven significant digits, as a label would show them.
            decimal d = Math.Round((decimal)value, maxDecimals, MidpointRounding.AwayFromZero);
            negative = d < 0;
            d = Math.Abs(d);
            decimal whole = decimal.Truncate(d);
            intDigits = whole == 0 ? "" : whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var dec = new StringBuilder(maxDecimals);
            decimal rest = d - whole;
            for (int i = 0; i < maxDecimals; i++)
            {
                rest *= 10;
                int digit = (int)decimal.Truncate(rest);
                dec.Append((char)('0' + digit));
                rest -= digit;
            }
            decDigits = dec.ToString();
        }
        else
        {
            // Far beyond any score: every float this large is a whole number.
            var whole = new BigInteger(value);
            negative = whole.Sign < 0;
            intDigits = BigInteger.Abs(whole).ToString(System.Globalization.CultureInfo.InvariantCulture);
            decDigits = new string('0', maxDecimals);
        }

        int keep = decDigits.Length;
        while (keep > minDecimals && decDigits[keep - 1] == '0') keep--;
        decDigits = decDigits[..keep];
        if (intDigits.Length < minIntegerDigits) intDigits = intDigits.PadLeft(minIntegerDigits, '0');

        var sb = new StringBuilder(intDigits.Length + intDigits.Length / 3 + decDigits.Length + 2);
        // No minus sign on a value that rounds to zero: "-000" would read as a fault.
        if (negative && (intDigits.Trim('0').Length > 0 || decDigits.Trim('0').Length > 0)) sb.Append('-');
        for (int i = 0; i < intDigits.Length; i++)
        {
            if (grouped && i > 0 && (intDigits.Length - i) % 3 == 0) sb.Append(GroupSeparator);
            sb.Append(intDigits[i]);
        }
        if (decDigits.Length > 0) sb.Append(DecimalSeparator).Append(decDigits);
        return sb.ToString();
    }

    public override string ToString() => Text;
}
