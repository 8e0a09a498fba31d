namespace Fusewick.Platform.Audio;

/// <summary>A rendered sound: mono 16-bit samples, ready for any audio device.</summary>
public sealed class PcmSound
{
    public PcmSound(short[] samples, int sampleRate, bool loops)
    {
        Samples = samples;
        SampleRate = sampleRate;
        Loops = loops;
    }

    public short[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Made to repeat without a seam: its last sample runs into its first.</summary>
    public bool Loops { get; }

    public float Seconds => (float)Samples.Length / SampleRate;

    /// <summary>The largest magnitude, as a fraction of full scale.</summary>
    public float Peak
    {
        get
        {
            int max = 0;
            foreach (short s in Samples) max = Math.Max(max, Math.Abs((int)s));
            return max / 32767f;
        }
    }

    /// <summary>The root-mean-square level, as a fraction of full scale.</summary>
    public float Rms
    {
        get
        {
            if (Samples.Length == 0) return 0f;
            double sum = 0;
            foreach (short s in Samples) sum += (double)s * s;
            return (float)(Math.Sqrt(sum / Samples.Length) / 32767.0);
        }
    }
}
