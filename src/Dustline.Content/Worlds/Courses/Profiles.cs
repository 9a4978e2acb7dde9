namespace Dustline.Content.Worlds.Courses;

/// <summary>Edits of a road's height profile for the stretches where following the land will not do.</summary>
public static class Profiles
{
    /// <summary>
    /// A steady grade between two distances along the route: the profile runs straight from its
    /// height at <paramref name="from"/> to its height at <paramref name="to"/>, easing in and out
    /// over 20 m, so a climb onto a mesa is one even ramp instead of a wall.
    /// </summary>
    public static void Ramp(RoutePath path, float[] profile, float from, float to)
    {
        int a = path.IndexAt(from), b = path.IndexAt(to);
        if (b <= a) return;
        float ha = profile[a], hb = profile[b];
        var original = (float[])profile.Clone();
        int ease = (int)MathF.Ceiling(20f / path.Spacing);
        for (int n = Math.Max(0, a - ease); n <= Math.Min(profile.Length - 1, b + ease); n++)
        {
            float t = Math.Clamp((n - a) / (float)(b - a), 0f, 1f);
            float straight = ha + (hb - ha) * t;
            // Outside the ramp blend back to the land's own profile.
            float w = n < a ? 1f - (a - n) / (float)ease : n > b ? 1f - (n - b) / (float)ease : 1f;
            w = w * w * (3f - 2f * w);
            profile[n] = original[n] + (straight - original[n]) * w;
        }
    }

    /// <summary>
    /// Holds the profile level at <paramref name="height"/> between two distances, easing in and
    /// out over <paramref name="ease"/> metres; on a loop the stretch may run across the join.
    /// </summary>
    public static void Level(RoutePath path, float[] profile, float from, float to, float height, float ease = 15f)
    {
        int distinct = path.Loop ? profile.Length - 1 : profile.Length;
        for (float s = from - ease; s <= to + ease; s += path.Spacing * 0.5f)
        {
            float at = path.Loop ? path.Normalize(s) : s;
            if (at < 0f || at > path.Length) continue;
            int n = (int)MathF.Round(at / path.Spacing);
            if (n >= distinct) n = path.Loop ? 0 : distinct - 1;
            float w = s < from ? 1f - (from - s) / ease : s > to ? 1f - (s - to) / ease : 1f;
            w = w * w * (3f - 2f * w);
            profile[n] = profile[n] * (1f - w) + height * w;
        }
        if (path.Loop) profile[^1] = profile[0];
    }
}
