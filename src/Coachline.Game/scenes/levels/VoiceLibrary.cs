/*
 * Serves spoken clips by name and a synthesised chime, all cached in one Voices object that
 * belongs to the current game. Get looks in that cache first; on a miss it reads the file through
 * ReadWav and stores the outcome, failure included, so a bad file is tried and logged once. Chime
 * is built by MakeChime on first use. Folder, Get and Chime need a current game, while ReadWav
 * works on bytes alone.
 */
using System.Buffers.Binary;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// The spoken lines, read once from the WAV files shipped beside the game, and the
/// announcement chime, made here. A missing or damaged file costs only its voice: the
/// subtitle still shows, and the log says which file. What is read belongs to the running
/// game, like the folder it is read from.
/// </summary>
public static class VoiceLibrary
{
    public static string Folder
    {
        get => Loaded.Folder;
        // Names already looked up keep their cached clip or null, so a new folder affects only
        // names not yet asked for.
        set => Loaded.Folder = value;
    }

    private static Voices Loaded => GameHost.RequireCurrent().Local<Voices>();

    /// <summary>The clip named <paramref name="name"/>, or null (once logged) when it cannot be read.</summary>
    public static AudioClip? Get(string name, Log log)
    {
        var loaded = Loaded;
        if (!loaded.Clips.TryGetValue(name, out var clip))
        {
            string path = Path.Combine(loaded.Folder, name + ".wav");
            try
            {
                clip = ReadWav(name, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Warning($"Voice '{name}' not loaded from {path}: {e.Message}");
                clip = null;
            }
            loaded.Clips[name] = clip;
        }
        return clip;
    }

    /// <summary>The two-note chime played before every announcement.</summary>
    public static AudioClip Chime => Loaded.Chime ??= MakeChime();

    /// <summary>Reads a 16-bit PCM WAV file.</summary>
    public static AudioClip ReadWav(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file");
        }
        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            // A size of 0xFFFFFFFF reads as -1 and becomes the bytes that remain: with body at 44
            // in a 100-byte file, 56.
            if (size < 0 || body + size > data.Length)
            {
                size = data.Length - body;
            }
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 14, 2));
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0)
                {
                    throw new InvalidDataException("only 16-bit PCM is read");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // An accepted format has 1 or 2 channels, so 0 means none was read; stopping here
                // also keeps the division below from dividing by zero.
                if (channels == 0)
                {
                    throw new InvalidDataException("data before format");
                }
                // Keeps whole frames only: 11 bytes of stereo give 5 samples, cut to 4.
                var samples = new float[size / 2 / channels * channels];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + (i * 2), 2)) / 32768f;
                }
                return new AudioClip(name, samples, rate, channels);
            }
            // RIFF pads odd chunks with a byte that size leaves out: a 5-byte body at 20 puts the
            // next chunk at 26.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no sound data");
    }

    private sealed class Voices
    {
        /// <summary>
        /// A null value marks a name that failed to load, which differs from a name that is absent.
        /// </summary>
        public readonly Dictionary<string, AudioClip?> Clips = [];
        public AudioClip? Chime;
        public string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "voices");
    }

    private static AudioClip MakeChime()
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * 1.4f)];
        AddBell(samples, rate, 0f, 880f);
        AddBell(samples, rate, 0.35f, 659.25f);
        return new AudioClip("chime", samples, rate);
    }

    /// <summary>
    /// Adds onto what the buffer holds, so the second bell sounds over the tail of the first.
    /// </summary>
    private static void AddBell(float[] samples, int rate, float start, float frequency)
    {
        int from = (int)(start * rate);
        for (int i = from; i < samples.Length; i++)
        {
            float t = (i - from) / (float)rate;
            // The rise takes 5 ms (t * 200 reaches 1) to avoid a click; the decay leaves about 4%
            // after a second.
            float envelope = MathF.Exp(-3.2f * t) * Math.Min(1f, t * 200f);
            float tone = MathF.Sin(2f * MathF.PI * frequency * t) + (0.35f * MathF.Sin(2f * MathF.PI * frequency * 2.01f * t));
            // One bell peaks below 0.32 * 1.35 = 0.432, so two together stay under 1.
            samples[i] += 0.32f * envelope * tone;
        }
    }
}
