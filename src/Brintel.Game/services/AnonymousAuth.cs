using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using Brintel.Engine;
using Brintel.Engine.Storage;

namespace Brintel.Game.Services;

/// <summary>A signed-in player: an id and a display name (empty for an anonymous player).</summary>
public sealed class AuthUser(string userId, string displayName)
{
    public string UserId { get; } = userId;
    public string DisplayName { get; } = displayName;
}

/// <summary>
/// The game's authentication client: anonymous sign-in, a current user and a state-changed event. There is
/// one default instance per process, set up when the game is installed (<see cref="BrintelGame.Description"/>)
/// with the runtime whose main thread hears its event. The signed-in user is kept in <see cref="FileName"/> in
/// the data folder, so a later start has a current user at once; with no data folder the user lives in memory
/// only.
/// </summary>
public sealed class AnonymousAuth
{
    public const string FileName = "user.json";

    /// <summary>Characters of a user id: letters and digits.</summary>
    public const string IdAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    public const int IdLength = 28;
    private const int LongestId = 128;

    private static readonly Lock DefaultGate = new();
    private static AnonymousAuth? defaultInstance;

    private readonly Lock gate = new();
    private readonly string? filePath;
    private BackgroundWork background;
    private DebugLog log;
    private AuthUser? currentUser;
    private Task<AuthUser>? pendingSignIn;

    private AnonymousAuth(BackgroundWork background, DebugLog log, string? dataDirectory)
    {
        this.background = background;
        this.log = log;
        filePath = dataDirectory == null ? null : Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        currentUser = filePath == null ? null : Load(filePath);
    }

    /// <summary>The process's client; none until the game is installed in a runtime.</summary>
    public static AnonymousAuth? DefaultInstance
    {
        get { lock (DefaultGate) return defaultInstance; }
    }

    /// <summary>
    /// Makes the process's client for a runtime, reading the user kept in <paramref name="dataDirectory"/>.
    /// A client already set up on the same folder stays (with its user) and raises its event on the new
    /// runtime from now on. A user file that is there but cannot be read throws
    /// <see cref="UnreadableFileException"/> and is left as it is.
    /// </summary>
    public static AnonymousAuth SetUp(GameRuntime runtime, string? dataDirectory)
    {
        lock (DefaultGate)
        {
            string? folder = dataDirectory == null ? null : Path.GetFullPath(dataDirectory);
            if (defaultInstance is { } existing && existing.Folder == folder)
            {
                lock (existing.gate) (existing.background, existing.log) = (runtime.Background, runtime.Log);
                return existing;
            }
            return defaultInstance = new AnonymousAuth(runtime.Background, runtime.Log, folder);
        }
    }

    /// <summary>
    /// Forgets the process's client, as the end of the process would. A sign-in still in flight is waited for
    /// (briefly), so that the next client reads what it saved.
    /// </summary>
    public static void ResetDefault()
    {
        AnonymousAuth? old;
        lock (DefaultGate)
        {
            old = defaultInstance;
            defaultInstance = null;
        }
        if (old == null) return;
        Task? pending;
        lock (old.gate) pending = old.pendingSignIn;
        try
        {
            pending?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // A failed sign-in saved nothing.
        }
    }

    private string? Folder => filePath == null ? null : Path.GetDirectoryName(filePath);

    /// <summary>Raised on the main thread whenever the current user changes.</summary>
    public event EventHandler? StateChanged;

    /// <summary>The signed-in user, or null. Safe to read from any thread.</summary>
    public AuthUser? CurrentUser => Volatile.Read(ref currentUser);

    /// <summary>
    /// Signs the player in anonymously; the task completes on a worker thread with the signed-in user. A
    /// client that already has a current user completes with that same user.
    /// </summary>
    public Task<AuthUser> SignInAnonymouslyAsync()
    {
        Task<AuthUser> task;
        lock (gate)
        {
            if (pendingSignIn is { IsCompleted: false } inFlight) return inFlight;
            task = pendingSignIn = Task.Run(SignIn);
            background.Track(task);
        }
        return task;
    }

    /// <summary>Signs the current user out and forgets it on this device.</summary>
    public void SignOut()
    {
        if (Interlocked.Exchange(ref currentUser, null) == null) return;
        if (filePath != null)
        {
            try
            {
                File.Delete(filePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log($"The user file could not be removed: {e.Message}");
            }
        }
        RaiseStateChanged();
    }

    // Runs on a worker thread.
    private AuthUser SignIn()
    {
        if (CurrentUser is { } signedIn) return signedIn;
        var user = new AuthUser(RandomNumberGenerator.GetString(IdAlphabet, IdLength), "");
        if (filePath != null) Save(filePath, user);
        Volatile.Write(ref currentUser, user);
        RaiseStateChanged();
        return user;
    }

    private void Log(string line)
    {
        DebugLog target;
        lock (gate) target = log;
        target.Write(line);
    }

    private void RaiseStateChanged()
    {
        BackgroundWork target;
        lock (gate) target = background;
        target.Post(() => StateChanged?.Invoke(this, EventArgs.Empty));
    }

    // Written whole or not at all, as the preference store is.
    private void Save(string path, AuthUser user)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            byte[] contents = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>
            {
                ["userId"] = user.UserId,
                ["displayName"] = user.DisplayName,
            });
            DurableFile.Write(path, contents, Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"The signed-in user could not be kept for the next start: {e.Message}");
        }
    }

    // A file that cannot be read is not damaged: it keeps the player's id, so it is left alone and the start
    // stops (a new id now would lose the old one for good).
    private AuthUser? Load(string path)
    {
        switch (DurableFile.TryRead(path, out byte[] data, out string problem))
        {
            case StoredFileRead.Missing:
                return null;
            case StoredFileRead.Unreadable:
                throw new UnreadableFileException(path, problem);
        }
        if (Decode(data, out problem) is { } user) return user;
        SetAside(path, problem);
        return null;
    }

    /// <summary>The user in a user file, or null with what is wrong with it.</summary>
    private static AuthUser? Decode(byte[] data, out string problem)
    {
        Dictionary<string, string?>? members;
        try
        {
            members = JsonMembers.Read(data);
        }
        catch (FormatException e)
        {
            problem = "it is not readable: " + e.Message;
            return null;
        }
        if (members == null
            || !members.TryGetValue("userId", out string? userId) || userId == null
            || !members.TryGetValue("displayName", out string? displayName) || displayName == null)
        {
            problem = "it does not hold a user id and a display name";
            return null;
        }
        if (!IsUserId(userId))
        {
            problem = "its user id is not one this game makes";
            return null;
        }
        problem = "";
        return new AuthUser(userId, displayName);
    }

    private static bool IsUserId(string id) =>
        id.Length is > 0 and <= LongestId && !id.AsSpan().ContainsAnyExcept(AsciiLettersAndDigits);

    private static readonly SearchValues<char> AsciiLettersAndDigits =
        SearchValues.Create("0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz");

    // The damaged file is renamed (never deleted) and the player gets a new anonymous id.
    private void SetAside(string path, string problem)
    {
        try
        {
            string aside = DurableFile.SetAside(path);
            Log($"The user file was damaged ({problem}); set aside as {aside}; signing in anew.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"The user file was damaged ({problem}) and could not be set aside ({e.Message}); signing in anew.");
        }
    }
}
