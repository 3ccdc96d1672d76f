/*
 * Opens paths through RegularFile.OpenToAppend and RegularFile.OpenEmptied and checks that the
 * stream they give belongs to a regular file. A missing or ordinary file is opened and written,
 * either after its old text or in place of it. For other entries, planted by StrayEntry, both
 * methods must throw promptly with a message naming the obstacle and leave the entry and its
 * surroundings as they were. A pipe with a reader gets its own test, since there the open itself
 * succeeds.
 */
using System.Runtime.Versioning;
using Brintel.Engine.Storage;
using Microsoft.Win32.SafeHandles;

namespace Brintel.Engine.Tests.Storage;

/// <summary>The program's own files (its log, its record): a regular file or nothing, whatever stands in their place.</summary>
[SupportedOSPlatform("linux")]
public class RegularFileTests
{
    /// <summary>
    /// In the last case 23 bytes of old text give way to 3 new ones, so a file that was overwritten
    /// but not cut would show a leftover tail.
    /// </summary>
    [Theory]
    [InlineData(false, "", "new")]
    [InlineData(false, "old\n", "old\nnew")]
    [InlineData(true, "", "new")]
    [InlineData(true, "a much longer old text\n", "new")]
    public void A_regular_file_or_none_is_opened_to_append_or_emptied(bool emptied, string before, string after)
    {
        using var dir = new TempDirectory();
        string path = dir.File("brintel.log");
        // An empty "before" stands for no file at all, so those cases test that the file is
        // created.
        if (before != "") File.WriteAllText(path, before);

        using (var stream = emptied ? RegularFile.OpenEmptied(path) : RegularFile.OpenToAppend(path))
            stream.Write("new"u8);

        Assert.Equal(after, File.ReadAllText(path));
    }

    /// <summary>
    /// A pipe nobody reads is reported as "a named pipe or a device", while the pipe with a reader
    /// in the test below is named exactly.
    /// </summary>
    [Theory]
    [InlineData("a directory", "it is a directory, not a regular file")]
    [InlineData("a dangling link", RegularFile.LinkProblem)]
    [InlineData("a dangling link into a folder", RegularFile.LinkProblem)]
    [InlineData("a link to a file", RegularFile.LinkProblem)]
    [InlineData("a named pipe", "it is a named pipe or a device, not a regular file")]
    [InlineData("a device", "it is a device, not a regular file")]
    [InlineData("an immutable file", "it may not be written: ")]
    public async Task Anything_else_is_refused_at_once_and_left_as_it_was(string what, string problem)
    {
        using var dir = new TempDirectory();
        using var outside = new TempDirectory();
        string path = dir.File("brintel.log");
        StrayEntry.Plant(path, what, outside.Path);
        string[] before = StrayEntry.Entries(dir, outside);
        try
        {
            // The second method meets the entry the first one has just refused, so a refusal that
            // removed or changed it would show.
            foreach (var open in (Func<string, FileStream>[])[p => RegularFile.OpenToAppend(p), p => RegularFile.OpenEmptied(p)])
            {
                // On another thread, so that an open that waits for a pipe's reader fails the test instead of hanging it.
                var refused = await Assert.ThrowsAnyAsync<Exception>(() => Task.Run(() => open(path)).WaitAsync(TimeSpan.FromSeconds(10)));
                // IsType wants the exact type. Missing permission keeps its own exception, and the
                // other obstacles give a plain IOException, not one derived from it.
                Assert.IsType(what == "an immutable file" ? typeof(UnauthorizedAccessException) : typeof(IOException), refused);
                // Just the start is compared, which leaves room for further detail after the colon
                // in the message for the immutable file.
                Assert.StartsWith(problem, refused.Message);
            }
        }
        finally
        {
            StrayEntry.Clear(path, what);
        }

        Assert.Equal(before, StrayEntry.Entries(dir, outside));
        if (what == "a link to a file") Assert.Equal("kept", File.ReadAllText(Path.Combine(outside.Path, "victim")));
    }

    [Fact]
    public void A_named_pipe_that_someone_reads_is_refused_and_gets_nothing()
    {
        using var dir = new TempDirectory();
        using var outside = new TempDirectory();
        string path = dir.File("session.scenario");
        StrayEntry.Plant(path, "a named pipe", outside.Path);
        // A reader at the other end: the open itself succeeds, and only the check of what was opened refuses it.
        using var reader = new FileStream(new SafeFileHandle(Libc.open(path, Libc.O_RDONLY | Libc.O_NONBLOCK), ownsHandle: true), FileAccess.Read, 1);

        var refused = Assert.Throws<IOException>(() => RegularFile.OpenEmptied(path));

        Assert.Equal("it is a named pipe, not a regular file", refused.Message);
        Assert.Equal(0, reader.Read(new byte[1])); // the end: no writer is left

    }
}
