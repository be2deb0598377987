namespace Kerbside.Game.Scenes;

/// <summary>Scene names exactly as the scripts pass them, and the build order.</summary>
public static class SceneNames
{
    public const string Boot = "boot";
    public const string Splash = "splash";
    public const string MainMenu = "mainmenu";
    public const string Gameplay = "gameplay";
    public const string CarParking = "carparking";
    public const string CarDrifting = "cardrifting";

    /// <summary>Boot at 0 and splash at 1, then the named scenes.</summary>
    public static readonly string[] BuildOrder = [Boot, Splash, MainMenu, Gameplay, CarParking, CarDrifting];
}
