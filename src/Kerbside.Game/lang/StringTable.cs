using System.Globalization;
using System.Text;

namespace Kerbside.Game.Lang;

/// <summary>
/// One language's texts: every stable key the game shows maps to its text, in which <c>{name}</c>
/// stands for a number or a name filled in when the text is shown. The table also says how the
/// language writes numbers ("number.decimal", "number.group") and units ("unit.seconds", "unit.kmh").
/// </summary>
public sealed class StringTable
{
    /// <summary>The key of the language's own name, as Settings offers it ("Deutsch", not "German").</summary>
    public const string NameKey = "lang.name";

    public const string DecimalKey = "number.decimal", GroupKey = "number.group";
    public const string SecondsKey = "unit.seconds", KmhKey = "unit.kmh";

    private readonly IReadOnlyDictionary<string, string> texts;
    private readonly string decimalMark, groupMark;

    public StringTable(string code, IReadOnlyDictionary<string, string> texts)
    {
        Code = code;
        this.texts = texts;
        decimalMark = texts.GetValueOrDefault(DecimalKey, ".");
        groupMark = texts.GetValueOrDefault(GroupKey, ",");
    }

    /// <summary>The language's code, the table's file name: "en" for <c>content/lang/en.json</c>.</summary>
    public string Code { get; }

    /// <summary>The table's file, as content messages name it.</summary>
    public string File => FileOf(Code);

    public static string FileOf(string code) => $"{Languages.Folder}/{code}.json";

    /// <summary>The language's own name; its code when the table has none.</summary>
    public string Name => texts.GetValueOrDefault(NameKey, Code);

    public IEnumerable<string> Keys => texts.Keys;

    public int Count => texts.Count;

    public bool TryGet(string key, out string text) => texts.TryGetValue(key, out text!);

    /// <summary>A whole number as the language writes it: 12,500 in English, 12.500 in German.</summary>
    public string Number(long n)
    {
        var digits = Math.Abs((decimal)n).ToString(CultureInfo.InvariantCulture);
        return (n < 0 ? "-" : "") + Grouped(digits);
    }

    /// <summary>A number with <paramref name="decimals"/> places, rounded half away from zero: 52.4 in English, 52,4 in German.</summary>
    public string Number(double value, int decimals)
    {
        decimals = Math.Clamp(decimals, 0, 6);
        if (!double.IsFinite(value)) return "-";
        var rounded = Math.Round(value, decimals, MidpointRounding.AwayFromZero);
        var plain = Math.Abs(rounded).ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        int dot = plain.IndexOf('.');
        var whole = dot < 0 ? plain : plain[..dot];
        var text = Grouped(whole) + (dot < 0 ? "" : decimalMark + plain[(dot + 1)..]);
        return (rounded < 0 ? "-" : "") + text;
    }

    /// <summary>A time in seconds as the language writes it ("52.4 s").</summary>
    public string Seconds(double seconds, int decimals = 1) =>
        Fill(Unit(SecondsKey, "{value} s"), [("value", Number(seconds, decimals))]);

    /// <summary>A speed in km/h, to the whole number ("52 km/h").</summary>
    public string Speed(double kmh) =>
        Fill(Unit(KmhKey, "{value} km/h"), [("value", Number((long)Math.Round(kmh, MidpointRounding.AwayFromZero)))]);

    private string Unit(string key, string fallback) => texts.GetValueOrDefault(key, fallback);

    private string Grouped(string digits)
    {
        if (digits.Length <= 3 || groupMark.Length == 0) return digits;
        var sb = new StringBuilder(digits.Length + digits.Length / 3 * groupMark.Length);
        int head = digits.Length % 3;
        if (head > 0) sb.Append(digits, 0, head);
        for (int i = head; i < digits.Length; i += 3)
        {
            if (sb.Length > 0) sb.Append(groupMark);
            sb.Append(digits, i, 3);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Fills a text's placeholders with the values given by name. A placeholder without a value is left
    /// as it is written, and named in <paramref name="missing"/>, so that a caller's slip shows on the
    /// screen and in the log rather than as a crash.
    /// </summary>
    public static string Fill(string text, ReadOnlySpan<(string Name, string Value)> values, List<string>? missing = null)
    {
        if (text.IndexOf('{') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        foreach (var p in Placeholders.In(text))
        {
            sb.Append(text, i, p.Start - i);
            string? value = null;
            foreach (var (name, v) in values)
                if (name == p.Name) { value = v; break; }
            if (value is null) missing?.Add(p.Name);
            sb.Append(value ?? text.Substring(p.Start, p.Length));
            i = p.Start + p.Length;
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }
}
