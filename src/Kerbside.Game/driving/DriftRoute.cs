using Kerbside.Game.Content;

namespace Kerbside.Game.Driving;

/// <summary>
/// The autopilot's route of a drift course: the course's route points placed on the track, with points
/// between them every few metres along the track's own curve, so that the route bends with the corners
/// instead of cutting their chords. Only the course's own points carry speeds and handbrake pulls.
/// </summary>
public static class DriftRoute
{
    /// <summary>Longest gap between the points of the route, metres.</summary>
    public const float Step = 5f;

    public static List<RoutePoint> Of(DriftCourse course)
    {
        var line = course.Line;
        var route = new List<RoutePoint>();
        for (int i = 0; i < course.Route.Count; i++)
        {
            var p = course.Route[i];
            if (i > 0)
            {
                var q = course.Route[i - 1];
                int between = (int)MathF.Ceiling((p.Along - q.Along) / Step) - 1;
                for (int k = 1; k <= between; k++)
                {
                    float t = (float)k / (between + 1);
                    var mid = line.Place(q.Along + (p.Along - q.Along) * t, q.Offset + (p.Offset - q.Offset) * t);
                    route.Add(new RoutePoint(mid.X, mid.Y));
                }
            }
            var at = line.Place(p.Along, p.Offset);
            route.Add(new RoutePoint(at.X, at.Y) { Speed = p.Speed, Handbrake = p.Handbrake });
        }
        return route;
    }
}
