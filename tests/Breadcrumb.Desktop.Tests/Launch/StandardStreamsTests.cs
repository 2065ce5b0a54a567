/*
 * Checks the stream chosen for a standard output handle: a pipe gets a writer that sends each line
 * at once, while a file gets null.
 */
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;
using Breadcrumb.Desktop.Launch;

namespace Breadcrumb.Desktop.Tests.Launch;

public sealed class StandardStreamsTests
{
    [Fact]
    public void Lines_arrive_as_they_are_written_in_utf8_and_a_reader_that_went_away_is_no_error()
    {
        using var pipe = new AnonymousPipeServerStream(PipeDirection.Out);
        var reader = new StreamReader(new AnonymousPipeClientStream(PipeDirection.In, pipe.ClientSafePipeHandle));
        // The wrapper does not own the handle, so closing the pipe stays the job of the server
        // stream.
        TextWriter writer = StandardStreams.ForHandle(new SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false))!;

        // No flush asked for: each line must be on its way when WriteLine returns, as the console's are.
        writer.WriteLine("scene=Zone_1 ✓");
        Assert.Equal("scene=Zone_1 ✓", reader.ReadLine());

        // With the read end closed, the writes below meet a broken pipe; the test passes only if
        // neither WriteLine nor Flush throws.
        reader.Dispose();
        pipe.DisposeLocalCopyOfClientHandle();
        for (int i = 0; i < 3; i++)
        {
            writer.WriteLine("nobody reads this"); // as `breadcrumb --help | head -1` does to it
        }
        writer.Flush();
    }

    [Fact]
    public void Output_sent_to_a_file_is_left_to_the_console_which_writes_where_the_file_ends()
    {
        // GetTempFileName creates the file, which FileMode.Open needs.
        string path = Path.GetTempFileName();
        try
        {
            using SafeFileHandle file = File.OpenHandle(path, FileMode.Open, FileAccess.Write);
            Assert.Null(StandardStreams.ForHandle(file));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
