using Kerbside.Platform.Engine;

namespace Kerbside.Tests.Replays;

/// <summary>
/// A player at the keyboard, frame by frame: drives off, indicates, turns slow motion on and off, pauses
/// with Esc and resumes with Esc once the pause panel is up, then drives to and fro, steering, until
/// the car park's third crash ends the level. Once slow motion is switched by a press of a key already
/// held (let go and pressed again between two frames, a press the device reports as an event).
/// </summary>
internal static class KeyboardScript
{
    public static void Apply(InputState i, int frame)
    {
        bool paused = frame is >= 150 and < 530;
        bool forward = frame < 150 || (frame / 150) % 2 == 1;
        i.SetKey(Key.Up, !paused && forward);
        i.SetKey(Key.Down, !paused && !forward);
        i.SetKey(Key.Left, !paused && (frame / 40) % 3 == 0);
        i.SetKey(Key.Q, frame is 100 or 101);
        i.SetKey(Key.T, frame is 60 or 61 or 200 or 201 or (>= 600 and < 640));
        if (frame == 620) i.NotePress(Key.T);
        i.SetKey(Key.Escape, frame is 150 or 151 or 520 or 521);
        i.SetKey(Key.Space, frame % 200 is > 180);
    }
}
