/*
 * Checks that a failing log output is counted and does not stop the others. One sink throws, one
 * records, and standard error is replaced by a writer that throws.
 */
using System.Text;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Core;

/// <summary>The log on a full disk or a closed terminal: the line is lost, the game is not.</summary>
public sealed class LogTests
{
    private sealed class FullDiskWriter : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// Both overloads throw, so text fails whether it arrives as a whole line or character by
        /// character.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_sink_or_standard_error_that_cannot_write_never_throws_out_of_the_log()
    {
        var heard = new List<string>();
        Action<LogLevel, string> full = (_, _) => throw new IOException("No space left on device");
        Action<LogLevel, string> fine = (_, line) => heard.Add(line);
        // Console and Log settings are process-wide, so they are saved here and put back in the
        // finally block even when an assertion fails.
        TextWriter stderr = Console.Error;
        bool writing = Log.WriteToStandardError;
        // The throwing sink is added before the recording one, so its failure would be noticed if
        // it cut the delivery short.
        Log.AddSink(full);
        Log.AddSink(fine);
        Console.SetError(new FullDiskWriter());
        Log.WriteToStandardError = true;
        try
        {
            int failed = Log.FailedWrites;
            Log.Error("the disk is full");
            Assert.Equal(["the disk is full"], heard);
            // Two failures: one from the throwing sink, one from standard error.
            Assert.Equal(failed + 2, Log.FailedWrites);
        }
        finally
        {
            Console.SetError(stderr);
            Log.WriteToStandardError = writing;
            Log.RemoveSink(full);
            Log.RemoveSink(fine);
        }
    }
}
