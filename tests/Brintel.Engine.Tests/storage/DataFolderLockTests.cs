/*
 * Takes the data folder's lock through DataFolderLock.Acquire with various entries planted at the
 * lock file's path, and checks which of them let a game start. Plant creates the entry, with a
 * second temporary folder as the place links can point to. No entry, or a regular file, must give
 * a lock that shuts out a second holder until it is disposed. A directory, link or pipe must be
 * refused with a message naming it, and both folders must come out unchanged. The collection
 * declared at the end keeps these tests apart from parallel ones.
 */
using System.Runtime.Versioning;
using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

/// <summary>The data folder's lock: taken whatever file it finds, or refused, never skipped.</summary>
/// <remarks>
/// Run alone: a process another test starts holds a copy of every descriptor between its fork and its exec,
/// the lock's too, so a lock let go could seem held for that moment.
/// </remarks>
[SupportedOSPlatform("linux")]
[Collection(nameof(DataFolderLockTests))]
public class DataFolderLockTests
{
    private static void Plant(TempDirectory dir, string what, string outside) =>
        StrayEntry.Plant(dir.File(DataFolderLock.FileName), what, outside);

    [Theory]
    [InlineData("nothing")]
    [InlineData("a file left by an earlier game")]
    [InlineData("an immutable file")]
    public void A_regular_lock_file_or_none_is_locked_against_a_second_game(string what)
    {
        using var dir = new TempDirectory();
        using var outside = new TempDirectory();
        Plant(dir, what, outside.Path);
        try
        {
            using (DataFolderLock.Acquire(dir.Path))
            {
                // The first lock is still held, and by this same process, so a second Acquire is
                // refused per lock taken and not per process.
                var second = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir.Path));
                Assert.Contains("already running with the data folder", second.Message);
            }
            // Let go, it is free for the next game.
            DataFolderLock.Acquire(dir.Path).Dispose();
        }
        finally
        {
            // Runs before the using declarations delete the folders, because an immutable file
            // cannot be deleted while its flag is set.
            StrayEntry.Clear(dir.File(DataFolderLock.FileName), what);
        }
    }

    [Theory]
    [InlineData("a directory", "is a directory")]
    [InlineData("a dangling link", "is a link")]
    [InlineData("a dangling link into a folder", "is a link")]
    [InlineData("a link to a file", "is a link")]
    [InlineData("a named pipe", "is a named pipe")]
    public void Anything_else_in_its_place_stops_the_start_and_is_left_as_it_was(string what, string named)
    {
        using var dir = new TempDirectory();
        using var outside = new TempDirectory();
        Plant(dir, what, outside.Path);
        string[] before = StrayEntry.Entries(dir, outside);

        // The second round shows that a refusal changes nothing for the next start: the same entry
        // is refused again with the same message.
        for (int game = 0; game < 2; game++)
        {
            var refused = Assert.Throws<DataFolderLockException>(() => DataFolderLock.Acquire(dir.Path));
            Assert.IsNotType<DataFolderInUseException>(refused);
            Assert.Contains($"{dir.File(DataFolderLock.FileName)} {named}", refused.Message);
            Assert.Contains("cannot be locked against a second game", refused.Message);
        }

        // The outside folder is compared too, so a lock file created through a link would show up
        // here.
        Assert.Equal(before, StrayEntry.Entries(dir, outside));
        if (what == "a link to a file") Assert.Equal("kept", File.ReadAllText(Path.Combine(outside.Path, "victim")));
    }

    [Fact]
    public void A_folder_where_the_lock_file_cannot_be_made_stops_the_start()
    {
        using var dir = new TempDirectory();
        // An immutable folder takes no new entries, even from root, so the failure does not depend
        // on who runs the tests.
        Chattr.Set("+i", dir.Path);
        try
        {
            var refused = Assert.Throws<DataFolderLockException>(() => DataFolderLock.Acquire(dir.Path));
            Assert.Contains($"{dir.File(DataFolderLock.FileName)} cannot be made or opened (", refused.Message);
        }
        finally
        {
            Chattr.Set("-i", dir.Path);
        }
        Assert.Empty(dir.FileNames());
    }
}

/// <summary>
/// The name must match the one in the Collection attribute on the test class, or the setting would
/// not apply to it.
/// </summary>
[CollectionDefinition(nameof(DataFolderLockTests), DisableParallelization = true)]
public sealed class DataFolderLockCollection;
