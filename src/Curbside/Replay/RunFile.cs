using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;

namespace Curbside.Replay;

/// <summary>
/// The file of a level's best run, <c>runs/level-NN.run</c> in the data folder. Little-endian binary:
/// the magic "CBRN", a 16-bit version (<see cref="Version"/>), the level number, the vehicle position,
/// the run's seconds, the sample count, the samples (time, position x y z, rotation x y z w: eight
/// 32-bit floats each) and an FNV-1a checksum of everything before it. Written as the settings store
/// writes its file (a temporary file, flushed, renamed over the old one), so a crash leaves the old
/// run or the new one. Reading refuses a damaged file with the reason and never throws.
/// </summary>
public static class RunFile
{
    public const ushort Version = 1;

    public const string FolderName = "runs";

    /// <summary>More samples than a ten-minute run at the recording rate is not a file this game wrote.</summary>
    public const int MaxSamples = 1 << 16;

    private const int HeaderSize = 4 + 2 + 4 + 4 + 4 + 4;
    private const int SampleSize = 8 * 4;
    private static ReadOnlySpan<byte> Magic => "CBRN"u8;

    public static string PathFor(string dataFolder, int levelNumber) =>
        Path.Combine(dataFolder, FolderName, string.Create(CultureInfo.InvariantCulture, $"level-{levelNumber:00}.run"));

    public static byte[] Encode(BestRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var bytes = new byte[HeaderSize + (run.Samples.Length * SampleSize) + 4];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[6..], run.LevelNumber);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], run.Vehicle);
        BinaryPrimitives.WriteSingleLittleEndian(span[14..], run.Seconds);
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], run.Samples.Length);
        var at = HeaderSize;
        foreach (var s in run.Samples)
        {
            foreach (var f in (ReadOnlySpan<float>)[s.Time, s.Position.X, s.Position.Y, s.Position.Z, s.Rotation.X, s.Rotation.Y, s.Rotation.Z, s.Rotation.W])
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[at..], f);
                at += 4;
            }
        }

        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Checksum(span[..at]));
        return bytes;
    }

    /// <summary>The run in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static BestRun? Decode(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = Check(bytes);
        if (problem is not null)
        {
            return null;
        }

        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[18..]);
        var samples = new PoseSample[count];
        var at = HeaderSize;
        var last = float.NegativeInfinity;
        for (var i = 0; i < count; i++, at += SampleSize)
        {
            var f = bytes.Slice(at, SampleSize);
            var sample = new PoseSample(F(f, 0), new Vector3(F(f, 1), F(f, 2), F(f, 3)), new Quaternion(F(f, 4), F(f, 5), F(f, 6), F(f, 7)));
            if (!Finite(sample) || sample.Time < last)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"sample {i} is not a pose in time order");
                return null;
            }

            last = sample.Time;
            samples[i] = sample;
        }

        var seconds = BinaryPrimitives.ReadSingleLittleEndian(bytes[14..]);
        if (!float.IsFinite(seconds) || seconds <= 0)
        {
            problem = "the run's time is not a positive number";
            return null;
        }

        return new BestRun(BinaryPrimitives.ReadInt32LittleEndian(bytes[6..]), BinaryPrimitives.ReadInt32LittleEndian(bytes[10..]), seconds, samples);
    }

    /// <summary>Writes the run in place of the old one; false with <paramref name="problem"/> when the disk refused.</summary>
    public static bool Write(string path, BestRun run, out string? problem)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encode(run));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                // Nothing more to do: the old file, if any, is untouched.
            }

            problem = e.Message;
            return false;
        }
    }

    /// <summary>The run stored at <paramref name="path"/>; null with no problem when there is none, null with the problem when it cannot be used.</summary>
    public static BestRun? Read(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }

        return Decode(bytes, out problem);
    }

    private static string? Check(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            return "it is not a run file (no \"CBRN\" at its start)";
        }

        if (bytes.Length < HeaderSize + 4)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it is cut short ({bytes.Length} bytes)");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it has version {version}; this game reads version {Version}");
        }

        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[18..]);
        if (count is < 1 or > MaxSamples)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it claims {count} samples");
        }

        var length = HeaderSize + (count * SampleSize) + 4;
        if (bytes.Length != length)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it is {bytes.Length} bytes long; {count} samples take {length}");
        }

        var stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(length - 4)..]);
        return stored == Checksum(bytes[..(length - 4)]) ? null : "its checksum does not match its contents";
    }

    private static float F(ReadOnlySpan<byte> sample, int k) => BinaryPrimitives.ReadSingleLittleEndian(sample[(k * 4)..]);

    private static bool Finite(in PoseSample s) =>
        float.IsFinite(s.Time) && float.IsFinite(s.Position.X) && float.IsFinite(s.Position.Y) && float.IsFinite(s.Position.Z)
        && float.IsFinite(s.Rotation.X) && float.IsFinite(s.Rotation.Y) && float.IsFinite(s.Rotation.Z) && float.IsFinite(s.Rotation.W);

    /// <summary>FNV-1a, 32 bits: enough to tell a damaged file from a whole one.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }
}
