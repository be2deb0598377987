namespace Kerbside.Game.Progress;

/// <summary>
/// Every key the game keeps in the preference store. Integer keys read 0 when absent; float keys are
/// always read with the default 1.
/// </summary>
public static class Keys
{
    public const string UserMoney = "UserMoney";
    public const string GamePlayFirstTime = "GamePlayFirstTime";
    public const string CurrentPlayer = "CurrentPlayer";
    public const string CurrentLevel_drive = "CurrentLevel_drive";
    public const string UnlockLevel_drive = "UnlockLevel_drive";
    public const string CurrentLevel_drift = "CurrentLevel_drift";
    public const string UnlockLevel_drift = "UnlockLevel_drift";
    public const string MobileControl = "MobileControl";
    public const string musicValue = "musicValue";
    public const string soundValue = "soundValue";

    /// <summary>The default passed to every float read.</summary>
    public const float FloatDefault = 1f;

    /// <summary>Coins granted on the very first start of the main menu.</summary>
    public const int FirstRunCoins = 300;

    /// <summary>Every key above: the keys the game keeps, which no content may reuse.</summary>
    public static IReadOnlySet<string> All { get; } = typeof(Keys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet(StringComparer.Ordinal);
}
