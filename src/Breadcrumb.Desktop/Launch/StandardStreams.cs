using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// The program's standard output and error. On Linux and macOS they are written straight to the
/// process's descriptors 1 and 2 when those are pipes or terminals, in UTF-8 and flushed at every write as the console's are: the
/// console class's own set-up (the terminal's modes and key codes, signal handling, the encoding
/// guessed from the locale) cost about 15 ms of every start, and the game never reads the console.
/// A reader that goes away (`breadcrumb --help | head -1`) is ignored, as the console does, rather
/// than failing the run. On Windows the console's writers are kept: they know the console's code
/// page.
/// </summary>
internal static class StandardStreams
{
    public static TextWriter Output() => Open(1) ?? Console.Out;

    public static TextWriter Error() => Open(2) ?? Console.Error;

    private static TextWriter? Open(int descriptor) =>
        OperatingSystem.IsWindows() ? null : ForHandle(new SafeFileHandle(descriptor, ownsHandle: false));

    /// <summary>
    /// A writer straight to <paramref name="handle"/> when it is a pipe or a terminal; null for a
    /// file (or a handle that cannot be written), which is left to the console: a file stream
    /// writes a file at a place of its own, so lines that another program appends to the same
    /// file between ours would be overwritten.
    /// </summary>
    internal static TextWriter? ForHandle(SafeFileHandle handle)
    {
        try
        {
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            if (stream.CanSeek)
            {
                stream.Dispose();
                return null;
            }
            return Writer(stream);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null; // a closed or odd descriptor: the console copes with those
        }
    }

    /// <summary>A UTF-8 writer over <paramref name="stream"/> that flushes at every write and stops writing once a write fails.</summary>
    internal static TextWriter Writer(Stream stream) =>
        TextWriter.Synchronized(new StreamWriter(new ForgivingStream(stream), new UTF8Encoding(false), 1024) { AutoFlush = true });

    /// <summary>Writes to the descriptor until a write fails (the reader has gone), then drops what follows.</summary>
    private sealed class ForgivingStream(Stream inner) : Stream
    {
        private bool broken;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (broken)
            {
                return;
            }
            try
            {
                inner.Write(buffer);
            }
            catch (IOException)
            {
                broken = true;
            }
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
