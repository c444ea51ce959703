using System.Buffers;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>A reply's body read into blocks against its size limit.</summary>
public sealed class ReplyBlocksTests
{
    /// <summary>
    /// A body of a given length that answers every read at once, so the read runs on the test's thread
    /// (its allocations can be counted), and counts what was taken from it.
    /// </summary>
    private sealed class Source(long length, int chunk = 16 * 1024) : Stream
    {
        public long Taken { get; private set; }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            var n = (int)Math.Min(Math.Min(buffer.Length, chunk), length - Taken);
            var span = buffer.Span;
            for (var i = 0; i < n; i++) span[i] = (byte)(Taken + i);
            Taken += n;
            return ValueTask.FromResult(n);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Taken; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private const int Limit = 1 << 20;
    private const int Block = ReplyBlocks.BlockSize;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(Block - 1, false)]
    [InlineData(Block, false)]
    [InlineData(Block + 1, false)]
    [InlineData(3 * Block + 5, false)]
    [InlineData(Limit, false)]
    [InlineData(3 * Block + 5, true)]
    [InlineData(Limit, true)]
    public async Task ABodyWithinTheLimitComesBackWhole(int length, bool announced)
    {
        var source = new Source(length, chunk: 10_000);
        var body = await ReplyBlocks.Read(source, announced ? length : null, Limit, TestContext.Current.CancellationToken);
        Assert.NotNull(body);
        var bytes = body.Value.ToArray();
        Assert.Equal(length, bytes.Length);
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] != (byte)i) Assert.Fail($"byte {i} is {bytes[i]}");
    }

    [Theory]
    [InlineData(null)]                 // chunked: only counting finds it out
    [InlineData(1000L)]                // a length announced short of the body
    public async Task AnEndlessBodyIsRefusedAtTheLimitHavingHeldNoMore(long? announced)
    {
        var source = new Source(100L << 20);
        // Every read completes at once, so the whole read runs on this thread and is counted here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var read = ReplyBlocks.Read(source, announced, Limit, TestContext.Current.CancellationToken);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(read.IsCompleted);
        var body = await read;

        Assert.Null(body);
        // The reader stops one byte past the limit, and what it held was the limit in blocks.
        Assert.Equal(Limit + 1, source.Taken);
        Assert.True(allocated < Limit + Limit / 8, $"{allocated} bytes allocated for a limit of {Limit}");
    }
}
