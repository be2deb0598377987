/*
 * Checks how thrown confetti flies, lands, repeats and follows an anchor. Rig builds the burst on
 * a hidden object, and each test shows that object with SetActive(true), which is what starts the
 * throw, then steps frames and reads the pieces from the owner's children.
 */
using System.Numerics;
using Kerbside.Game.Effects;
using Kerbside.Platform.Engine;

namespace Kerbside.Tests.Effects;

public class ConfettiTests
{
    private static readonly ConfettiStyle OneShot = new() { Pieces = 12, From = new Vector3(0, 1.5f, 0), Gravity = 6f, Drag = 1f };

    private static (Platform.Hosting.HeadlessHost Host, SceneObject Owner, Confetti Confetti) Rig(ConfettiStyle style, Func<GameRun, Vector3?>? anchor = null)
    {
        SceneObject owner = null!;
        Confetti confetti = null!;
        var host = FixtureGame.Host(s =>
        {
            owner = s.CreateObject("confetti");
            confetti = Confetti.Make(owner, style);
            confetti.Anchor = anchor;
            // Left hidden, so that the throw begins when the test shows the owner and frames can
            // be counted from there.
            owner.SetActive(false);
        });
        return (host, owner, confetti);
    }

    /// <summary>
    /// Local heights in child order, so an index here is also the child's index. With a ring in the
    /// style, the ring's height is among them.
    /// </summary>
    private static float[] Heights(SceneObject owner) =>
        Enumerable.Range(0, owner.ChildCount).Select(i => owner.GetChild(i).LocalPosition.Y).ToArray();

    [Fact]
    public void A_burst_flies_up_then_every_piece_comes_to_rest_on_the_floor_and_showing_again_throws_it_again()
    {
        var (host, owner, _) = Rig(OneShot);
        using (host)
        {
            owner.SetActive(true);
            host.RunFrames(20);
            // Pieces start from y = 1.5, so being above that after 20 frames, a third of a second,
            // means they were thrown upwards.
            Assert.All(Heights(owner), y => Assert.True(y > 1.5f, $"a piece at {y} m has not flown up"));
            host.RunFrames(600);
            Assert.All(Heights(owner), y => Assert.Equal(OneShot.FloorY, y, 4));
            var rest = owner.GetChild(0).LocalPosition;
            host.RunFrames(60);
            Assert.Equal(rest, owner.GetChild(0).LocalPosition); // landed pieces lie still

            owner.SetActive(false);
            owner.SetActive(true);
            host.RunFrames(20);
            Assert.All(Heights(owner), y => Assert.True(y > 1.5f));
        }
    }

    [Fact]
    public void A_repeating_burst_throws_again_while_shown_and_its_ring_swells_with_each()
    {
        var style = OneShot with { RepeatSeconds = 1f, Ring = true };
        var (host, owner, _) = Rig(style);
        using (host)
        {
            owner.SetActive(true);
            var ring = Enumerable.Range(0, owner.ChildCount).Select(owner.GetChild).Single(o => o.Name == "glow ring");
            // At 60 frames a second the repeat of 1 s falls at frame 60. Frame 55 is just before
            // it, with the ring at full size; ten frames more land just after it, with the ring
            // small again.
            host.RunFrames(55);
            Assert.Equal(Confetti.RingTo * 2, ring.Scale.X, 3);
            host.RunFrames(10); // past the second burst's start
            Assert.True(ring.Scale.X < Confetti.RingTo * 2);
            // The ring is a child too and is left out by its index, which works because Heights
            // keeps the children's order.
            var pieces = Heights(owner).Where((_, i) => owner.GetChild(i) != ring);
            Assert.All(pieces, y => Assert.True(y > 1.2f, $"a piece at {y} m was not thrown again"));
        }
    }

    [Fact]
    public void An_anchor_moves_the_burst_to_where_it_says_when_shown()
    {
        var at = new Vector3(12, 0.3f, -4);
        var (host, owner, _) = Rig(OneShot, _ => at);
        using (host)
        {
            owner.SetActive(true);
            host.Frame();
            // The anchor is followed by the owner itself, so its world position must match after
            // one frame.
            Assert.Equal(at, owner.Position);
        }
    }
}
