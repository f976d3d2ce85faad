/*
 * Turns a RIFF WAVE file into mono float samples and measures when sound is heard in them. Read
 * walks the chunks from byte 12, keeps the format from the "fmt " chunk and returns at the first
 * "data" chunk, so the format has to come first. The measuring members work only on Samples and
 * SampleRate, cutting the samples into short windows and comparing each window's root mean square
 * with a threshold.
 */
namespace Zenqua.Tests.Desktop.Devices;

/// <summary>What the audio library's wave writer recorded: 32-bit float or 16-bit PCM, mixed down to mono.</summary>
public sealed class WavRecording
{
    public int SampleRate { get; }
    public float[] Samples { get; }

    WavRecording(int rate, float[] samples) { SampleRate = rate; Samples = samples; }

    public static WavRecording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || BitConverter.ToUInt32(bytes, 0) != 0x46464952 || BitConverter.ToUInt32(bytes, 8) != 0x45564157)
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            uint id = BitConverter.ToUInt32(bytes, at);
            // A chunk that claims more bytes than the file still holds is cut to what is there, so
            // a recording whose header overstates its length can still be read.
            int size = (int)Math.Min(BitConverter.ToUInt32(bytes, at + 4), (uint)(bytes.Length - at - 8));
            int body = at + 8;
            if (id == 0x20746d66) // "fmt "
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                // The tag takes two bytes at offset 24 of the chunk, hence the check for at least
                // 26.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(bytes, body + 24); // the sub-format's tag
            }
            else if (id == 0x61746164) // "data"
            {
                if (channels == 0) throw new InvalidDataException("data before fmt");
                // The division drops an incomplete last frame: stereo 32-bit float has 8-byte
                // frames, so 20 bytes give 2 frames.
                int frameBytes = channels * bits / 8, frames = size / frameBytes;
                var mono = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int o = body + f * frameBytes + c * bits / 8;
                        sum += (format, bits) switch
                        {
                            (3, 32) => BitConverter.ToSingle(bytes, o),
                            (1, 16) => BitConverter.ToInt16(bytes, o) / 32768f,
                            _ => throw new InvalidDataException($"unsupported sample format {format}/{bits}"),
                        };
                    }
                    mono[f] = sum / channels;
                }
                return new WavRecording(rate, mono);
            }
            // RIFF pads a chunk of odd size with one byte that its size leaves out; without adding
            // it, the next id would be read one byte early.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    /// <summary>The longest stretch, in seconds, over which every 20 ms window is louder than <paramref name="rms"/>.</summary>
    public double LongestSound(float rms = 0.01f)
    {
        // At 44100 Hz a window is 882 samples. One quiet window sets the run back to 0, and
        // samples after the last whole window are not measured.
        int window = SampleRate / 50, run = 0, best = 0;
        for (int start = 0; start + window <= Samples.Length; start += window)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += Samples[i] * Samples[i];
            run = Math.Sqrt(sum / window) > rms ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best * window / (double)SampleRate;
    }

    /// <summary>Start times, in seconds, of the sounds that follow at least <paramref name="gap"/> seconds of quiet (5 ms windows).</summary>
    public List<double> Onsets(float rms = 0.01f, double gap = 0.06)
    {
        int window = SampleRate / 200;
        var onsets = new List<double>();
        // Quiet is counted from time 0, so a sound starting sooner than the gap into the recording
        // is not listed.
        double quietSince = 0;
        bool loud = false;
        for (int start = 0; start + window <= Samples.Length; start += window)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += Samples[i] * Samples[i];
            double t = start / (double)SampleRate;
            bool now = Math.Sqrt(sum / window) > rms;
            // With the default gap, a sound that stops at 1.00 s and returns at 1.05 s adds no
            // onset; returning at 1.10 s it does.
            if (now && !loud && t - quietSince >= gap) onsets.Add(t);
            if (!now && loud) quietSince = t;
            loud = now;
        }
        return onsets;
    }
}
