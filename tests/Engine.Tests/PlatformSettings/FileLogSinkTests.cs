using Engine.Headless;

namespace Engine.Tests.PlatformSettings;

public sealed class FileLogSinkTests
{
    /// <summary>A disk with no room left: every write of bytes fails as the operating system fails it.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    public static TheoryData<string> FullDisks => new("injected", "/dev/full");

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void A_log_on_a_full_disk_loses_its_lines_but_closes_without_throwing(string disk)
    {
        // /dev/full answers every write with "no space left on device", as a disk that has filled up does.
        var sink = disk == "injected" ? new FileLogSink(new FullDisk()) : new FileLogSink(disk);
        var log = new MemoryLogSink();
        using (var host = new HeadlessHost())
        {
            host.EnterMainThread();
            Debug.ConsoleEnabled = false;
            Debug.AddSink(sink);
            Debug.AddSink(log);
            for (var i = 0; i < 3; i++)
            {
                Debug.LogError("line " + i);
            }

            Debug.RemoveSink(sink);
        }

        // The other sinks still heard every line; closing the failed one is the quit, and it must be clean.
        Assert.Equal(3, log.Lines.Count);
        var thrown = Record.Exception(sink.Dispose);
        Assert.Null(thrown);
        Assert.Null(Record.Exception(sink.Dispose));
    }
}
