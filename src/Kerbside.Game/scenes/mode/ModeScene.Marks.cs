using Kerbside.Game.Levels;
using Kerbside.Game.Replays;

namespace Kerbside.Game.Scenes.Mode;

public static partial class ModeScene
{
    /// <summary>The run's marks: kept on the controller's object, with a witness on every car.</summary>
    private static void BuildMarks<T>(ModeSceneParts<T> parts) where T : ModeController
    {
        parts.Controller.Owner.AddComponent<RunMarks>();
        foreach (var car in parts.Controller.cars) car.AddComponent<MarkWitness>();
    }
}
