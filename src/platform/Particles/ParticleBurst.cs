using Fusewick.Platform.Core;

namespace Fusewick.Platform.Particles;

/// <summary>A number of particles let out at once at a time of each emission cycle.</summary>
public struct ParticleBurst
{
    [Authored("time")] public float Time;
    [Authored("count")] public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
