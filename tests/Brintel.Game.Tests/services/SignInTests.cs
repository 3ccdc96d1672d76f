/*
 * Tests the anonymous sign-in: the id a new player gets, the user file that keeps it between
 * starts, and what the controller logs and shows. Two paths report a sign-in, the completion of
 * the task and the state-changed event delivered during a frame, and their order can vary, so the
 * tests either allow both orders or force one. Most drive an AccountGame with Frame and Settle
 * before reading the user. A later start is a second game on the same data folder, and without a
 * folder the id is lost.
 */
using System.Text;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Engine.Tests.Storage;
using Brintel.Game.Services;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Services;

[Collection(ProcessState.Name)]
public class SignInTests
{
    /// <summary>
    /// Both blanks before the bracket matter, as log lines are compared whole.
    /// </summary>
    private static string Completed(string id) => "User signed in successfully:  (" + id + ")";

    private static void AssertIsNewId(string id) =>
        Assert.Matches("^[0-9A-Za-z]{28}$", id);

    [Fact]
    public void A_first_start_signs_in_anonymously_and_shows_the_new_id()
    {
        var game = new AccountGame();
        Assert.Null(game.Auth.CurrentUser);
        game.Frame();
        // The sign-in finishes asynchronously, so the user is read only after this.
        game.Settle();

        var user = game.Auth.CurrentUser!;
        AssertIsNewId(user.UserId);
        Assert.Equal("", user.DisplayName);
        Assert.Same(user, game.Controller.user);

        // The direct call at set-up found nobody. The completion may log at any moment from the start on;
        // the state-changed event comes in a later step of the frame and logs only if it finds the
        // completion has not stored that very user yet.
        var log = game.Log;
        // Dropping the lines that carry the id leaves the set-up lines, whose order is fixed.
        Assert.Equal(["first run", "Setting up Firebase Auth", "Game Is Ready"],
            log.Where(l => !l.Contains(user.UserId)).ToArray());
        Assert.Single(log, Completed(user.UserId));
        int signedIn = log.ToList().IndexOf("Signed in " + user.UserId);
        // The event's line may be missing, but if it is there it must come after the set-up has
        // ended.
        Assert.True(signedIn == -1 || signedIn > log.ToList().IndexOf("Game Is Ready"));
        // Three set-up lines, one completion and perhaps one event line: 4 or 5 in all, so any
        // further line fails the test.
        Assert.Equal(log.Count, 3 + 1 + (signedIn == -1 ? 0 : 1));

        game.Frame();
        Assert.Equal("UID: " + user.UserId, game.Label("display_username"));
        Assert.Equal("UID: " + user.UserId, game.Label("display_username2"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_completion_and_the_state_changed_event_log_the_sign_in_in_either_order(bool eventFirst)
    {
        var game = new AccountGame();
        game.Frame();
        game.Settle();
        var first = game.Auth.CurrentUser!;

        // Signed out, then signed in again with the completion held back in a scheduler of the test's own.
        game.Auth.SignOut();
        // The sign-out is logged and the controller's user cleared by the event, which needs a
        // frame to be delivered.
        game.Frame();
        Assert.Equal("Signed out " + first.UserId, game.Log[^1]);
        Assert.Null(game.Controller.user);
        Assert.Equal("UID: not signed in", game.Label("display_username"));

        var held = new HeldScheduler();
        int before = game.Log.Count;
        // Started with the held scheduler as the current one, so the controller's completion
        // queues there and runs when the test calls RunWaiting.
        held.RunAsCurrent(game.Controller.SignAnonymous);
        held.WaitFor(1); // the task has completed: the new user is in place and its event is posted
        var second = game.Auth.CurrentUser!;
        Assert.NotEqual(first.UserId, second.UserId);

        // With the frame first, the event finds no stored user and logs, and the completion logs
        // after it. With the completion first, the event finds that very user already stored and
        // stays silent.
        if (eventFirst)
        {
            game.Frame();
            held.RunWaiting();
        }
        else
        {
            held.RunWaiting();
            game.Frame();
        }
        game.Settle();

        string[] expected = eventFirst
            ? ["Signed in " + second.UserId, Completed(second.UserId)]
            : [Completed(second.UserId)];
        Assert.Equal(expected, game.Log.Skip(before).ToArray());
        Assert.Same(second, game.Controller.user);
    }

    [Fact]
    public async Task A_later_start_has_the_kept_user_at_once_and_the_sign_in_gives_that_same_user()
    {
        using var folder = new TempDirectory();
        var firstStart = new AccountGame(dataDir: folder.Path);
        firstStart.Frame();
        firstStart.Settle();
        string id = firstStart.Auth.CurrentUser!.UserId;
        Assert.Equal(["user.json"], Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)).ToArray());

        // The shared preferences make this a repeated start ("welcome again!"), and the shared
        // folder supplies the user, who is there before the first frame.
        var later = new AccountGame(firstStart.Prefs, folder.Path);
        var kept = later.Auth.CurrentUser!;
        Assert.Equal(id, kept.UserId);
        later.Frame();
        Assert.Equal("UID: " + id, later.Label("display_username"));

        later.Settle();
        // Here the direct call at set-up does find a user, so "Signed in" stands at a fixed place
        // before "Game Is Ready". The completion may land anywhere, so it is taken out and counted
        // separately.
        Assert.Equal(["welcome again!", "Setting up Firebase Auth", "Signed in " + id, "Game Is Ready"],
            later.Log.Where(l => l != Completed(id)).ToArray());
        Assert.Single(later.Log, Completed(id));
        Assert.Same(kept, later.Auth.CurrentUser);
        Assert.Same(kept, later.Controller.user);
        // Signing in while a user is present hands back the same object and makes no new id.
        Assert.Same(kept, await later.Auth.SignInAnonymouslyAsync());
    }

    [Fact]
    public void A_user_file_with_members_of_its_own_is_read_and_a_name_given_twice_counts_as_its_last()
    {
        using var folder = new TempDirectory();
        // The "userId" nested inside "note" must not be taken for the player's, and of the two at
        // the top level "Last9" wins over "first".
        File.WriteAllText(folder.File(AnonymousAuth.FileName),
            " {\"note\":{\"a\":[1,{\"userId\":\"inner\"}]},\"userId\":\"first\",\"displayName\":\"Ann\",\"userId\":\"Last9\"}\n",
            new UTF8Encoding(false));

        var game = new AccountGame(dataDir: folder.Path);

        Assert.Equal(("Last9", "Ann"), (game.Auth.CurrentUser!.UserId, game.Auth.CurrentUser.DisplayName));
        // One file in the folder means that nothing was set aside as damaged.
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Without_a_data_folder_every_start_is_a_new_player()
    {
        var first = new AccountGame();
        first.Frame();
        first.Settle();
        string firstId = first.Auth.CurrentUser!.UserId;

        // The preferences are carried over but no folder is given, which shows that the id is not
        // kept in the preferences.
        var second = new AccountGame(first.Prefs);
        Assert.Null(second.Auth.CurrentUser);
        second.Frame();
        second.Settle();
        Assert.NotEqual(firstId, second.Auth.CurrentUser!.UserId);
    }

    // Root reads any file whatever its permissions, so these are what stops a read for root too.
    [Theory]
    [InlineData("named pipe")]
    [InlineData("folder")]
    [InlineData("link to /dev/zero")]
    public void A_user_file_that_cannot_be_read_stops_the_start_and_keeps_the_player_s_id(string kind)
    {
        using var folder = new TempDirectory();
        string userFile = folder.File(AnonymousAuth.FileName);
        switch (kind)
        {
            case "named pipe": System.Diagnostics.Process.Start("mkfifo", [userFile]).WaitForExit(); break;
            case "folder": Directory.CreateDirectory(userFile); break;
            default: File.CreateSymbolicLink(userFile, "/dev/zero"); break;
        }

        // Runs on another thread so that a read which blocks on a pipe without a writer, or never
        // reaches the end of /dev/zero, ends in a failed wait and does not hang the test run.
        var start = Task.Run(() => new AccountGame(dataDir: folder.Path));
        Assert.True(SpinWait.SpinUntil(() => start.IsCompleted, TimeSpan.FromSeconds(20)), "the start hung");
        // The task wraps what the constructor threw in an AggregateException. If the start
        // succeeds, Exception is null and this assert fails.
        var e = Assert.IsType<UnreadableFileException>(start.Exception?.InnerException);
        Assert.Contains(userFile + " cannot be read (", e.Message);
        // Unlike a damaged file, an unreadable one stays in place under its own name, with no copy
        // and no new file beside it.
        Assert.Equal([AnonymousAuth.FileName], Directory.GetFileSystemEntries(folder.Path).Select(f => Path.GetFileName(f)).ToArray());
    }

    /// <summary>
    /// Besides broken JSON, these include well-formed objects without a usable user: an empty id,
    /// an id with dots and slashes, a number for the id, a null name, and a second "userId" of 7
    /// that overrides "abc".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"userId\":\"abc\"")]
    [InlineData("[\"abc\"]")]
    [InlineData("{}")]
    [InlineData("{\"userId\":\"\",\"displayName\":\"\"}")]
    [InlineData("{\"userId\":\"../../etc\",\"displayName\":\"\"}")]
    [InlineData("{\"userId\":42,\"displayName\":\"\"}")]
    [InlineData("{\"userId\":\"abc\",\"displayName\":null}")]
    [InlineData("{\"userId\":\"abc\",\"displayName\":\"\"} {}")]
    [InlineData("{\"userId\":\"abc\",\"displayName\":\"\",\"userId\":7}")]
    [InlineData("{\"userId\":\"\\uD800abc\",\"displayName\":\"\"}")]
    public void A_damaged_user_file_is_set_aside_and_the_player_signs_in_anew(string contents)
    {
        using var folder = new TempDirectory();
        string userFile = folder.File(AnonymousAuth.FileName);
        File.WriteAllText(userFile, contents, new UTF8Encoding(false));

        var game = new AccountGame(dataDir: folder.Path);
        Assert.Null(game.Auth.CurrentUser);
        Assert.StartsWith("The user file was damaged (", game.Log[0]);
        var aside = Directory.GetFiles(folder.Path, AnonymousAuth.FileName + ".bad-*");
        // The damaged text is kept unchanged under the .bad- name.
        Assert.Equal(contents, File.ReadAllText(Assert.Single(aside)));

        game.Frame();
        game.Settle();
        var user = game.Auth.CurrentUser!;
        AssertIsNewId(user.UserId);
        Assert.Contains(Completed(user.UserId), game.Log);
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));

        // The new user was written under the normal file name, so the next start finds that id.
        var later = new AccountGame(dataDir: folder.Path);
        Assert.Equal(user.UserId, later.Auth.CurrentUser!.UserId);
    }

    [Fact]
    public async Task Ids_come_out_different_every_time()
    {
        var ids = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            // Clears what the previous round left in the process, so each round signs in from a
            // fresh set-up.
            BrintelGame.ResetProcessState();
            var runtime = new HeadlessHost().Runtime;
            var auth = AnonymousAuth.SetUp(runtime, null);
            var user = await auth.SignInAnonymouslyAsync();
            AssertIsNewId(user.UserId);
            // Add returns false for an id already in the set, which is how a repeat is caught.
            Assert.True(ids.Add(user.UserId));
        }
    }

    [Fact]
    public void The_user_id_label_writer_follows_the_current_user()
    {
        var game = new AccountGame();
        var holder = new GameObject("holder");
        var label = new GameObject("uid").AddComponent<Label>();
        holder.AddComponent<UserIdText>().target = label;
        game.Scene.Add(holder);

        game.Frame();
        game.Settle();
        // One more frame lets the component copy the id of the user who has just signed in.
        game.Frame();
        Assert.Equal(game.Auth.CurrentUser!.UserId, label.Text);

        game.Auth.SignOut();
        game.Frame();
        Assert.Equal("", label.Text);
    }
}
