/*
 * Fills a scene with its opening objects in code. The boot scene gets its script alone, while the
 * splash scene puts its script on the same root as a full-canvas panel, with the title and tagline
 * as children. Placeholder builds nothing itself: it returns a builder that does the work once it
 * is called with a scene.
 */
using System.Numerics;
using Kerbside.Game.Menus;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes;

/// <summary>The boot scene (one script, nothing to see) and the splash scene (the title card).</summary>
public static class BootScenes
{
    public static void BuildBoot(Scene scene)
    {
        scene.CreateObject("boot").AddComponent<SceneLoad>();
    }

    public static void BuildSplash(Scene scene)
    {
        var root = scene.CreateObject("splash");
        root.AddComponent<startscenesplash>();
        var bg = root.AddComponent<Panel>();
        bg.Size = new Vector2(Widget.CanvasWidth, Widget.CanvasHeight);
        bg.Color = Rgba.Hex("#2b6f8f");
        // Square corners let the panel cover the canvas right into its corners.
        bg.Roundness = 0;

        var title = scene.CreateObject("title", root).AddComponent<Label>();
        title.Text = "KERBSIDE";
        title.FontSize = 120;
        title.Size = new Vector2(900, 140);
        title.Offset = new Vector2(0, -40);
        title.Color = Rgba.Hex("#ffd166");

        var tagline = scene.CreateObject("tagline", root).AddComponent<Label>();
        tagline.Text = "driving school · parking · drift";
        tagline.FontSize = 34;
        tagline.Size = new Vector2(900, 50);
        tagline.Offset = new Vector2(0, 70);
        tagline.Color = Rgba.Hex("#f4f1de");
    }

    /// <summary>A title card for a scene that is still to be built.</summary>
    public static Action<Scene> Placeholder(string caption) => scene =>
    {
        // Runs when the returned builder is called: the root is named after that scene, but the
        // caption was captured earlier, when Placeholder was called.
        var root = scene.CreateObject(scene.Name);
        var bg = root.AddComponent<Panel>();
        bg.Size = new Vector2(Widget.CanvasWidth, Widget.CanvasHeight);
        bg.Color = Rgba.Hex("#264653");
        bg.Roundness = 0;
        var title = scene.CreateObject("title", root).AddComponent<Label>();
        title.Text = caption;
        title.FontSize = 64;
        title.Size = new Vector2(1000, 90);
    };
}
