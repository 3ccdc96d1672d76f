using System.Numerics;
using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Scenes;

/// <summary>
/// A small builder over a scene object, so that a scene reads as a description of what is on screen:
/// <c>root.Child("coin", 0, 1.9f, 2.7f, 2.7f).Image(Art.Coin).Pointer()</c>.
/// </summary>
public readonly struct Node(GameObject obj)
{
    public GameObject Obj { get; } = obj;

    public static Node Root(Scene scene, string name, Space space) =>
        new(scene.Add(new GameObject(name) { Space = space }));

    /// <summary>A child at (x, y) from this object's centre, of size w x h, in this object's space.</summary>
    public Node Child(string name, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        var child = new GameObject(name) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(w, h) };
        Obj.AddChild(child);
        return new Node(child);
    }

    public Node Image(string art, uint tint = Colors.White)
    {
        var image = Obj.AddComponent<Image>();
        image.Art = art;
        image.Tint = tint;
        return this;
    }

    public Node Text(string text, float size, uint color = Colors.White, TextAlign align = TextAlign.Center,
        bool bold = false, bool wrap = false)
    {
        var label = Obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.Bold = bold;
        label.Wrap = wrap;
        return this;
    }

    public Node Panel(uint color, float radius = 0, uint border = 0, float borderWidth = 0)
    {
        var panel = Obj.AddComponent<Panel>();
        panel.Color = color;
        panel.CornerRadius = radius;
        panel.BorderColor = border;
        panel.BorderWidth = borderWidth;
        return this;
    }

    /// <summary>A push control: it takes the pointer and runs <paramref name="action"/> on its tap.</summary>
    public Node Button(Action? action = null)
    {
        var button = Obj.AddComponent<Button>();
        if (action != null) button.Bind(action);
        Obj.ReceivesPointer = true;
        return this;
    }

    public Node Input(string placeholder, float size, int limit = 0, bool masked = false)
    {
        var field = Obj.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.FontSize = size;
        field.CharacterLimit = limit;
        field.Masked = masked;
        Obj.ReceivesPointer = true;
        return this;
    }

    public Node Sound(string clip, float length, bool loop = false, bool playOnLoad = false, float volume = 1f)
    {
        var sound = Obj.AddComponent<Sound>();
        sound.Clip = clip;
        sound.Length = length;
        sound.Loop = loop;
        sound.PlayOnLoad = playOnLoad;
        sound.Volume = volume;
        return this;
    }

    /// <summary>Takes the pointer (a control, or a panel that blocks what lies behind it).</summary>
    public Node Pointer()
    {
        Obj.ReceivesPointer = true;
        return this;
    }

    public Node Hidden()
    {
        Obj.SetActive(false);
        return this;
    }

    public Node Scale(float x, float y, float z = 1)
    {
        Obj.LocalScale = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Adds a behaviour and lets the caller set its fields.</summary>
    public T With<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var behaviour = Obj.AddComponent<T>();
        setup?.Invoke(behaviour);
        return behaviour;
    }

    public Label Label => Obj.GetComponent<Label>() ?? throw new InvalidOperationException($"{Obj.Name} has no label");
    public Sound SoundSource => Obj.GetComponent<Sound>() ?? throw new InvalidOperationException($"{Obj.Name} has no sound");
    public InputField Field => Obj.GetComponent<InputField>() ?? throw new InvalidOperationException($"{Obj.Name} has no input field");

    public static implicit operator GameObject(Node node) => node.Obj;
}
