/*
 * Plays three lessons frame by frame and measures how near each active camera comes to the visible
 * parts of the guide arrows. The parts are gathered once, before the first frame, the cameras anew
 * in each frame. Close approaches are collected and reported together at the end.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Platform.Visuals;

namespace Kerbside.Tests.DrivingSchool;

/// <summary>The guide arrows over the road, seen from every camera a lesson has.</summary>
public class GuideArrowTests
{
    /// <summary>How near a camera may come to a part of an arrow, metres.</summary>
    private const float Clear = 1.5f;

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(8)]
    public void No_camera_of_the_lesson_flies_through_a_guide_arrow(int level)
    {
        using var host = SchoolRuns.Host(level);
        host.Start("gameplay");
        var gp = host.Scene.FindOne<gameplay>()!;
        var parts = new List<Visual>();
        host.Scene.FindAll(parts);
        parts.RemoveAll(v => v.Owner.Name is not ("arrow tip" or "arrow shaft"));
        // Without this, renamed arrow parts would leave nothing to measure and the test would
        // pass.
        Assert.NotEmpty(parts);
        var near = new List<string>();
        var cameras = new List<Camera>();
        for (int f = 0; f < 60 * 200 && !gp.complete_panel.ActiveSelf; f++)
        {
            host.Frame();
            cameras.Clear();
            host.Scene.FindAll(cameras);
            foreach (var cam in cameras)
            {
                if (!cam.IsActiveAndEnabled) continue;
                foreach (var part in parts)
                {
                    if (!part.Owner.ActiveInHierarchy) continue;
                    // Treats the part as a ball whose diameter is the length of its scale vector:
                    // scale (1, 2, 2) has length 3, so a camera 4 m from the centre counts as 2.5
                    // m away.
                    float d = Vector3.Distance(cam.Owner.Position, part.Owner.Position) - part.Owner.Scale.Length() / 2;
                    if (d < Clear) near.Add($"{cam.Owner.Name} at {host.Run.Clock.SceneTime:0.0} s: {d:0.0} m from the {part.Owner.Name} at {part.Owner.Position}");
                }
            }
        }
        // A lesson stopped by the frame cap has not shown all its cameras, so it fails even with
        // no close approach.
        Assert.True(gp.complete_panel.ActiveSelf, "the lesson did not end");
        Assert.True(near.Count == 0, string.Join("; ", near.Distinct().Take(6)));
    }
}
