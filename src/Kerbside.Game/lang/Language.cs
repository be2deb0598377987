using Kerbside.Platform.Engine;

namespace Kerbside.Game.Lang;

/// <summary>
/// The language the run shows: the player's choice in Settings (kept under "opt.language"), or, until
/// they choose, the first of the system's languages that the game ships whole, else English. A stored
/// choice whose table is missing or refused leaves the key as it is and shows English meanwhile.
/// </summary>
public sealed class Language
{
    /// <summary>The chosen language's code, its letters as one number (see <see cref="Pack"/>): the store holds only numbers.</summary>
    public const string Key = "opt.language";

    private StringTable? table;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The table in use.</summary>
    public StringTable Table => table ??= Languages.Current.English;

    /// <summary>
    /// Sets the run's language from the store and, when the player has not chosen, from the system's
    /// languages (most wanted first, as the system names them: "de_DE.UTF-8", "es-MX", "en"). With
    /// <paramref name="report"/>, the tables' problems go to the log, once a run.
    /// </summary>
    public static void Load(GameRun run, IEnumerable<string> systemLanguages, bool report = false)
    {
        var shipped = Languages.Current;
        if (report) foreach (var problem in shipped.Problems) run.Log.Warning(problem);
        var language = run.Get<Language>();
        StringTable? chosen = null;
        if (run.Prefs.HasInt(Key))
        {
            var code = Unpack(run.Prefs.GetInt(Key));
            chosen = code is null ? null : shipped.Find(code);
            if (chosen is null && report)
                run.Log.Warning($"the chosen language ({code ?? "unknown"}) is not shipped whole here; the game is in {shipped.English.Name} until it is");
        }
        else if (Match(systemLanguages, shipped) is { } system) chosen = system;
        language.table = chosen ?? shipped.English;
    }

    /// <summary>The player's choice: shown from now on and kept.</summary>
    public static void Choose(GameRun run, StringTable table)
    {
        run.Prefs.SetInt(Key, Pack(table.Code));
        run.Get<Language>().table = table;
    }

    /// <summary>The first shipped language among the system's, by its main part ("de" of "de_AT.UTF-8").</summary>
    public static StringTable? Match(IEnumerable<string> systemLanguages, Languages shipped)
    {
        foreach (var name in systemLanguages)
        {
            var main = name.Split('_', '-', '.', '@')[0].ToLowerInvariant();
            if (Languages.IsCode(main) && shipped.Find(main) is { } table) return table;
        }
        return null;
    }

    /// <summary>A code's letters as one number, the first letter highest: "de" is 0x6465.</summary>
    public static int Pack(string code)
    {
        if (!Languages.IsCode(code)) throw new ArgumentException($"'{code}' is not a language code", nameof(code));
        int value = 0;
        foreach (var c in code) value = (value << 8) | c;
        return value;
    }

    /// <summary>The code a stored number stands for, or nothing when it stands for none.</summary>
    public static string? Unpack(int value)
    {
        var letters = new List<char>(3);
        for (int v = value; v > 0; v >>= 8) letters.Insert(0, (char)(v & 0xff));
        var code = new string([.. letters]);
        return value > 0 && Languages.IsCode(code) ? code : null;
    }

    /// <summary>True the first time a key is reported missing in this run, so each is logged once.</summary>
    internal bool FirstReport(string key)
    {
        lock (reported) return reported.Add(key);
    }
}
