using System.Diagnostics;
using System.Globalization;

namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// Hears what a game window plays. It writes an ALSA configuration whose default device converts
/// everything to 16-bit stereo at 44.1 kHz and writes it, raw, into a pipe; this capture reads
/// the pipe at the pace of real playback, so the game's sound runs in real time and the samples
/// line up with the clock. Pass <see cref="Environment"/> to <see cref="GameWindow.Start"/>.
/// A sound started at some moment lands after the <see cref="Position"/> read at that moment
/// (and a sound started earlier may still arrive up to a pipe's worth, about 0.4 s, later).
/// </summary>
public sealed class AudioCapture : IDisposable
{
    public const int SAMPLE_RATE = 44100;
    public const int CHANNELS = 2;
    private const int BYTES_PER_FRAME = CHANNELS * 2;
    private const int CHUNK_FRAMES = SAMPLE_RATE / 100;

    private readonly string folder;
    private readonly string pipe;
    private readonly List<short> samples = new();
    private readonly Thread reader;
    private volatile bool stopping;

    public AudioCapture()
    {
        folder = Directory.CreateTempSubdirectory("quadspin-audio-").FullName;
        pipe = Path.Combine(folder, "playback.raw");
        (int code, string _, string? error) = ToolRunner.Run("mkfifo", [pipe]);
        if (code != 0)
        {
            throw new InvalidOperationException($"mkfifo failed: {error}");
        }

        string config = Path.Combine(folder, "alsa.conf");
        File.WriteAllText(config, AlsaConfig(pipe));
        Environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config };
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "audio capture" };
        reader.Start();
    }

    /// <summary>Environment variables that send a program's default ALSA output here.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    /// <summary>Frames (one sample per channel) heard so far.</summary>
    public long Position
    {
        get
        {
            lock (samples)
            {
                return samples.Count / CHANNELS;
            }
        }
    }

    public TimeSpan Heard => TimeSpan.FromSeconds((double)Position / SAMPLE_RATE);

    /// <summary>Loudest sample between two frame positions, from 0 (silence) to 1 (full scale).</summary>
    public double PeakBetween(long fromFrame, long toFrame)
    {
        lock (samples)
        {
            int from = (int)Math.Clamp(fromFrame * CHANNELS, 0, samples.Count);
            int to = (int)Math.Clamp(toFrame * CHANNELS, from, samples.Count);
            int peak = 0;
            for (int i = from; i < to; i++)
            {
                peak = Math.Max(peak, Math.Abs((int)samples[i]));
            }

            return peak / 32768.0;
        }
    }

    /// <summary>The first frame at or after <paramref name="fromFrame"/> louder than <paramref name="threshold"/>, if any.</summary>
    public long? FirstLoudFrame(long fromFrame = 0, double threshold = 0.01)
    {
        int limit = (int)(threshold * 32768);
        lock (samples)
        {
            for (long i = Math.Max(0, fromFrame * CHANNELS); i < samples.Count; i++)
            {
                if (Math.Abs((int)samples[(int)i]) > limit)
                {
                    return i / CHANNELS;
                }
            }
        }
        return null;
    }

    /// <summary>Waits until at least <paramref name="frames"/> frames have been heard, up to a timeout.</summary>
    public bool WaitUntilHeard(long frames, TimeSpan timeout)
    {
        DateTime deadline = DateTime.UtcNow + timeout;
        while (Position < frames)
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(20);
        }
        return true;
    }

    public void Dispose()
    {
        stopping = true;
        if (reader.IsAlive)
        {
            // A reader waiting for a writer to open the pipe is let go by opening it ourselves.
            var poke = Task.Run(() =>
            {
                using var w = new FileStream(pipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            });
            poke.Wait(TimeSpan.FromSeconds(2));
            reader.Join(TimeSpan.FromSeconds(2));
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    private static string AlsaConfig(string pipe) => string.Format(CultureInfo.InvariantCulture, """
        </usr/share/alsa/alsa.conf>
        pcm.!default {{
            type plug
            slave {{
                pcm "quadspin_capture"
                format S16_LE
                rate {0}
                channels {1}
            }}
        }}
        pcm.quadspin_capture {{
            type file
            slave.pcm "null"
            file "{2}"
            format "raw"
        }}
        """, SAMPLE_RATE, CHANNELS, pipe);

    private void ReadLoop()
    {
        byte[] buffer = new byte[CHUNK_FRAMES * BYTES_PER_FRAME];
        var clock = Stopwatch.StartNew();
        long startFrame = 0;
        bool started = false;
        while (!stopping)
        {
            using var stream = new FileStream(pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            int carried = 0;
            while (!stopping)
            {
                int n = stream.Read(buffer, carried, buffer.Length - carried);
                if (n == 0)
                {
                    break;
                }

                carried += n;
                int whole = carried / 2 * 2;
                lock (samples)
                {
                    for (int i = 0; i < whole; i += 2)
                    {
                        samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                    }
                }
                buffer.AsSpan(whole, carried - whole).CopyTo(buffer);
                carried -= whole;
                if (!started)
                {
                    started = true;
                    clock.Restart();
                    startFrame = Position;
                }
                // Keep to real time: never read ahead of the clock, so playback is paced by this reader.
                double ahead = (double)(Position - startFrame) / SAMPLE_RATE - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }
    }
}
