using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.Tests.Support;
using Enemy;

namespace Brintel.Game.Tests.Ui;

/// <summary>The login scene in a headless game, on a store that records every write.</summary>
internal sealed class LoginScreen
{
    public LoginScreen()
    {
        Store = new RecordingStore();
        Game = new GameHost(Store, scene: BrintelGame.LoginScene);
        Game.Frame();
    }

    public GameHost Game { get; }
    public RecordingStore Store { get; }
    public SC_LoginSystem Form => Game.Behaviour<SC_LoginSystem>();

    public InputField Field(string name) => Game.Object(name).GetComponent<InputField>()!;

    /// <summary>The player's edit of a field: its edit actions run, as typing or pasting would run them.</summary>
    public void Type(string field, string text) => Field(field).SetTextAsPlayer(text);

    public bool Enabled(string button) => Game.Object(button).GetComponent<Button>()!.Interactable;
    public bool Shown(string name) => Game.Object(name).ActiveInHierarchy;

    /// <summary>A preference store that keeps what was written to it.</summary>
    public sealed class RecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();

        public List<string> Writes { get; } = new();
        public int Saves { get; private set; }

        public float GetFloat(string key) => inner.GetFloat(key);
        public int GetInt(string key) => inner.GetInt(key);
        public bool HasKey(string key) => inner.HasKey(key);

        public void SetFloat(string key, float value)
        {
            Writes.Add($"{key}={value}");
            inner.SetFloat(key, value);
        }

        public void SetInt(string key, int value)
        {
            Writes.Add($"{key}={value}");
            inner.SetInt(key, value);
        }

        public void Save() => Saves++;
    }
}
