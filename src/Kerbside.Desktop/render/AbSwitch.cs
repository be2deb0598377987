namespace Kerbside.Desktop.Render;

// TEMPORARY experiment switch, toggled each frame by the bench when DBG_AB is set.
internal static class AbSwitch
{
    public static readonly string? Name = Environment.GetEnvironmentVariable("DBG_AB");
    public static bool On;
    public static bool Is(string n) => On && Name == n;
}
