using System.Numerics;
using Brintel.Engine;

namespace Brintel.Game.Scenes;

/// <summary>
/// A small builder over a scene object, so that a scene reads as a description of what is on screen:
/// <c>world.Child("coin", At(0, 1.7f), Box(2.6f, 2.6f)).Image(Art.Coin).Pointer()</c>. What a step adds is
/// read back through the typed parts below (<see cref="Picture"/>, <see cref="Label"/>, ...).
/// </summary>
public readonly struct Node(GameObject obj)
{
    public GameObject Obj { get; } = obj;

    public static Node Root(Scene scene, string name, Space space) =>
        new(scene.Add(new GameObject(name) { Space = space }));

    /// <summary>A child of no size at this object's centre: a group, or a holder of behaviours.</summary>
    public Node Child(string name) => Child(name, default, default);

    /// <summary>A child centred on this object.</summary>
    public Node Child(string name, Extent size) => Child(name, default, size);

    /// <summary>A child whose centre lies <paramref name="at"/> from this object's centre, in this object's space.</summary>
    public Node Child(string name, Spot at, Extent size)
    {
        var child = new GameObject(name)
        {
            LocalPosition = new Vector3(at.X, at.Y, 0),
            Size = new Vector2(size.Width, size.Height),
        };
        Obj.AddChild(child);
        return new Node(child);
    }

    /// <summary>This object covering <paramref name="size"/> (a root, which has no parent to place it).</summary>
    public Node Sized(Extent size)
    {
        Obj.Size = new Vector2(size.Width, size.Height);
        return this;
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

    // The parts a step above added, for the wiring; asking for one the object lacks is a slip of the scene.
    public Label Label => Part<Label>("label");
    public Image Picture => Part<Image>("image");
    public Panel Backing => Part<Panel>("panel");
    public Button Control => Part<Button>("button");
    public Sound SoundSource => Part<Sound>("sound");
    public InputField Field => Part<InputField>("input field");

    private T Part<T>(string what) where T : Component =>
        Obj.GetComponent<T>() ?? throw new InvalidOperationException($"{Obj.Name} has no {what}");

    public static implicit operator GameObject(Node node) => node.Obj;
}
