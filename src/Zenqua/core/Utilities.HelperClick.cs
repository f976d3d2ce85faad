using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Core;

public static partial class Utilities
{
    /// <summary>A scale pulsing by ±8 % (period 2π/8 s) that screens give a button to draw attention to it.</summary>
    public static Vector3 HelperClick()
    {
        float s = 1f + 0.08f * MathF.Sin(8f * Scene.Current.Services.Clock.TimeSinceLoad);
        return new Vector3(s, s, 1f);
    }
}
