/*
 * Finds pieces in the loaded level, compares vectors and rotations within a tolerance, and steps a
 * fixture until a condition holds.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Tests.Run;

namespace Velto.Tests.Track.Mechanisms;

/// <summary>Small helpers shared by the track piece tests.</summary>
static class TrackKit
{
    /// <summary>
    /// Searches below the "Level" object, inactive objects included, so it needs a loaded layout.
    /// </summary>
    public static List<T> All<T>() where T : class => Must.Find("Level").GetComponentsInChildren<T>(true);

    public static T Only<T>() where T : class => Assert.Single(All<T>());

    /// <summary>Angle in degrees between two orientations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence Abs; Min keeps rounding above
        // 1 from turning Acos into NaN.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(MathF.Min(1f, dot)) * 180f / MathF.PI;
    }

    public static float AngleTo(Quaternion q, Vector3 euler) => AngleBetween(q, MathX.Euler(euler));

    public static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public static int FramesUntil(LevelFixture f, Func<bool> done, float maxSeconds, string what)
    {
        int limit = (int)(maxSeconds * 60f);
        for (int n = 0; n < limit; n++)
        {
            // Checked before stepping, so a condition that already holds returns 0 and runs no
            // frame.
            if (done()) return n;
            f.Frames(1);
        }
        Assert.Fail($"not reached within {maxSeconds} s: {what}");
        return -1;
    }

    /// <summary>
    /// Keeps the decimal point in layout text under any culture.
    /// </summary>
    public static string Invariant(FormattableString s) => FormattableString.Invariant(s);
}
