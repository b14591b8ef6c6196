/*
 * Checks how a best run survives the trip to disk and back. The round-trip tests build a run with
 * Run, write it under a TempFolder and read it again, while the damage tests skip the disk: they
 * encode a run, spoil its bytes or samples and hand the result to Decode. A refusal is a null run
 * with a reason; a missing file is a null run with a null reason, so the reason is what tells the
 * two apart.
 */
using System.Numerics;
using Curbside.Replay;

namespace Curbside.Tests.Replay;

/// <summary>The best run's file: written and read back the same, and every kind of damage refused with its reason.</summary>
public class RunFileTests
{
    [Fact]
    public void ARunWritten_ReadsBackEqual_AndLeavesNoTemporaryFile()
    {
        using var temp = new TempFolder();
        var run = Run(120);
        var path = RunFile.PathFor(temp.Path, 7);

        Assert.True(RunFile.Write(path, run, out var problem), problem);
        var back = RunFile.Read(path, out problem);

        Assert.Null(problem);
        Assert.True(run.SameAs(back), "the run read back differs from the one written");
        Assert.Equal(Path.Combine(temp.Path, "runs", "level-07.run"), path);
        // The run must be alone in its folder, so a helper file left behind by Write would show up
        // here as a second name.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void ASecondRun_ReplacesTheFirst()
    {
        using var temp = new TempFolder();
        var path = RunFile.PathFor(temp.Path, 1);
        Assert.True(RunFile.Write(path, Run(50), out _));
        // Fewer samples than the run before it: if the tail of the longer file stayed in place,
        // the length would no longer fit 30 samples and Read would refuse it.
        var faster = Run(30) with { Seconds = 1.5f };
        Assert.True(RunFile.Write(path, faster, out _));
        Assert.True(faster.SameAs(RunFile.Read(path, out _)));
    }

    [Fact]
    public void NoFile_IsNoRun_AndNoProblem()
    {
        using var temp = new TempFolder();
        Assert.Null(RunFile.Read(RunFile.PathFor(temp.Path, 3), out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// Pairs a kind of damage, handled by name in Damaged, with a part of the expected reason. A
    /// new row needs a case there too, or the switch throws.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "it is not a run file" },
        { "garbage", "it is not a run file" },
        { "header only", "it is cut short" },
        { "truncated", "bytes long; 40 samples take" },
        { "one byte more", "bytes long; 40 samples take" },
        { "wrong version", "it has version 2; this game reads version 1" },
        { "flipped byte", "its checksum does not match" },
        { "negative count", "it claims -5 samples" },
        { "huge count", "it claims 2147483647 samples" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFile_IsRefused_WithItsReason(string damage, string reason)
    {
        var bytes = Damaged(RunFile.Encode(Run(40)), damage);

        var run = RunFile.Decode(bytes, out var problem);

        Assert.Null(run);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void SamplesOutOfTimeOrder_OrNotANumber_AreRefused()
    {
        var samples = Run(10).Samples;
        // Sample 3 has a positive time, so -1 runs backwards. Encoding after the change keeps
        // length and checksum in step with the samples, which leaves the check of the poses
        // themselves to refuse the run.
        samples[4] = samples[4] with { Time = -1 };
        Assert.Null(RunFile.Decode(RunFile.Encode(Run(10) with { Samples = samples }), out var problem));
        Assert.Equal("sample 4 is not a pose in time order", problem);

        samples = Run(10).Samples;
        samples[2] = samples[2] with { Position = new Vector3(float.NaN, 0, 0) };
        Assert.Null(RunFile.Decode(RunFile.Encode(Run(10) with { Samples = samples }), out problem));
        Assert.Equal("sample 2 is not a pose in time order", problem);
    }

    [Fact]
    public void AFileWhereTheRunsFolderShouldBe_IsAProblem_NotACrash()
    {
        using var temp = new TempFolder();
        File.WriteAllText(Path.Combine(temp.Path, RunFile.FolderName), "in the way");
        var path = RunFile.PathFor(temp.Path, 2);
        Assert.False(RunFile.Write(path, Run(5), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
        // With a plain file in the folder's place there is no run to find, so Read answers as it
        // does for a missing file, though Write reported a problem.
        Assert.Null(RunFile.Read(path, out problem));
        Assert.Null(problem);
    }

    internal static BestRun Run(int count)
    {
        var samples = new PoseSample[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)RunRecorder.SamplesPerSecond;
            samples[i] = new PoseSample(t, new Vector3(i * 0.5f, 0.25f, 100 - i), Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0, 0));
        }

        // The duration is one sample step longer than the last sample's time, (count - 1) /
        // SamplesPerSecond.
        return new BestRun(7, 2, count / (float)RunRecorder.SamplesPerSecond, samples);
    }

    private static byte[] Damaged(byte[] bytes, string damage)
    {
        switch (damage)
        {
            case "empty":
                return [];
            case "garbage":
                return [.. Enumerable.Range(0, 300).Select(i => (byte)((i * 37) + 11))];
            case "header only":
                // Sixteen bytes end before the sample count, which the cases below overwrite at
                // bytes 18 to 21.
                return bytes[..16];
            case "truncated":
                return bytes[..(bytes.Length - 9)];
            case "one byte more":
                return [.. bytes, 0];
            case "wrong version":
                bytes[4] = 2;
                return bytes;
            case "flipped byte":
                // Flips one bit and leaves the length alone, so the size check passes and the
                // checksum has to catch it.
                bytes[100] ^= 0x40;
                return bytes;
            case "negative count":
                BitConverter.TryWriteBytes(bytes.AsSpan(18), -5);
                return bytes;
            case "huge count":
                // The expected reason names the count, so it must be judged before the length or
                // checksum; a size worked out from it in 32 bits would overflow.
                BitConverter.TryWriteBytes(bytes.AsSpan(18), int.MaxValue);
                return bytes;
            default:
                throw new ArgumentException(damage);
        }
    }
}
