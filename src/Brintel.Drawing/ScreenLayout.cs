using System.Numerics;
using Brintel.Engine;

namespace Brintel.Drawing;

/// <summary>
/// Where a scene object lands in a window of a given size: the game's <see cref="ReferenceScreen"/> scaled uniformly
/// to fit the window and centred in it (bars outside), world objects through its camera, canvas objects in
/// reference pixels; both with the origin at the screen's centre and y up. Drawing, hit testing and the tests all go through this one mapping.
/// </summary>
public sealed class ScreenLayout
{
    public ScreenLayout(ReferenceScreen screen, int windowWidth, int windowHeight)
    {
        Screen = screen;
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = Math.Min(WindowWidth / Screen.Width, WindowHeight / Screen.Height);
        ScreenLeft = (WindowWidth - Screen.Width * Scale) / 2f;
        ScreenTop = (WindowHeight - Screen.Height * Scale) / 2f;
    }

    /// <summary>A window of one pixel for each reference pixel: the size the screen is laid out at.</summary>
    public static (int Width, int Height) ReferenceSize(ReferenceScreen screen) => ((int)screen.Width, (int)screen.Height);

    /// <summary>The screen the scenes are laid out on.</summary>
    public ReferenceScreen Screen { get; }

    /// <summary>The same screen in a window of another size.</summary>
    public ScreenLayout Resized(int windowWidth, int windowHeight) => new(Screen, windowWidth, windowHeight);

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; }

    /// <summary>The reference screen's top-left corner in window pixels (the width of the bars).</summary>
    public float ScreenLeft { get; }
    public float ScreenTop { get; }
    public float ScreenWidth => Screen.Width * Scale;
    public float ScreenHeight => Screen.Height * Scale;

    /// <summary>A point in reference pixels (origin at the centre, y up) to window pixels (origin top left, y down).</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) => new(
        ScreenLeft + (reference.X + Screen.Width / 2f) * Scale,
        ScreenTop + (Screen.Height / 2f - reference.Y) * Scale);

    public Vector2 WindowToReference(Vector2 window) => new(
        (window.X - ScreenLeft) / Scale - Screen.Width / 2f,
        Screen.Height / 2f - (window.Y - ScreenTop) / Scale);

    /// <summary>True when a window point lies on the reference screen rather than on a bar.</summary>
    public bool OnScreen(Vector2 window) =>
        window.X >= ScreenLeft && window.X <= ScreenLeft + ScreenWidth &&
        window.Y >= ScreenTop && window.Y <= ScreenTop + ScreenHeight;

    /// <summary>How an object's own units map to window pixels.</summary>
    public ObjectPlacement Place(GameObject obj) => Place(obj, new WorldTransform(obj.WorldPosition, obj.WorldScale, WorldRotation(obj)), obj.Space);

    /// <summary>The same, for an object whose transform in its space is known (a walk down the tree carries it).</summary>
    public ObjectPlacement Place(GameObject obj, in WorldTransform world, Space space)
    {
        float unit = Screen.PixelsPerUnitOf(space);
        var pos = world.Position;
        var scale = world.Scale;
        var center = ReferenceToWindow(new Vector2(pos.X, pos.Y) * unit);
        // y up in the scene, y down in the window: a counter-clockwise turn becomes a clockwise angle of the
        // same size with the sign flipped.
        float degrees = -ZDegrees(world.Rotation);
        return new ObjectPlacement(center, scale.X * unit * Scale, scale.Y * unit * Scale, degrees, obj.Size);
    }

    /// <summary>The rotation in effect: the local rotations composed from the root down.</summary>
    public static Quaternion WorldRotation(GameObject obj) =>
        obj.Parent == null ? obj.LocalRotation : Quaternion.Concatenate(obj.LocalRotation, WorldRotation(obj.Parent));

    /// <summary>The turn about the z axis of a rotation, in degrees, counter-clockwise positive.</summary>
    public static float ZDegrees(Quaternion q)
    {
        double siny = 2.0 * (q.W * q.Z + q.X * q.Y);
        double cosy = 1.0 - 2.0 * (q.Y * q.Y + q.Z * q.Z);
        return (float)(Math.Atan2(siny, cosy) * 180.0 / Math.PI);
    }

    /// <summary>The spaces in the order they are drawn: the overlay canvas lies above the world.</summary>
    public static readonly Space[] DrawnSpaces = ScreenOrder.DrawnSpaces;

    /// <summary>World roots first, then canvas roots; each tree depth first in scene order; only objects shown in effect.</summary>
    public static IEnumerable<GameObject> DrawOrder(Scene scene) => ScreenOrder.DrawOrder(scene);

    /// <summary>
    /// The topmost object that takes the pointer at a window point: shown in effect, receiving the pointer,
    /// its rectangle containing the point; later in draw order lies on top (so canvas above world).
    /// A point on the bars hits nothing.
    /// </summary>
    public GameObject? HitTest(Scene? scene, Vector2 window)
    {
        if (scene == null || !OnScreen(window)) return null;
        GameObject? hit = null;
        foreach (var o in DrawOrder(scene))
            if (o.ReceivesPointer && !o.IsDestroyPending && Place(o).Contains(window))
                hit = o;
        return hit;
    }
}

/// <summary>
/// An object's position, scale and rotation in its space, as <see cref="GameObject.WorldPosition"/>,
/// <see cref="GameObject.WorldScale"/> and <see cref="ScreenLayout.WorldRotation"/> give them: a child's from its
/// parent's by the same sums, so that a walk down the tree gets them without climbing back up for each.
/// </summary>
public readonly record struct WorldTransform(Vector3 Position, Vector3 Scale, Quaternion Rotation)
{
    public static WorldTransform OfRoot(GameObject root) => new(root.LocalPosition, Vector3.One * root.LocalScale, root.LocalRotation);

    public WorldTransform Child(GameObject child) =>
        new(Position + Scale * child.LocalPosition, Scale * child.LocalScale, Quaternion.Concatenate(child.LocalRotation, Rotation));
}

/// <summary>
/// An object's frame in window pixels: its centre, window pixels per unit of its own along x and y (negative
/// for a mirrored object), its turn in degrees (clockwise on screen) and its size in its own units.
/// </summary>
public readonly record struct ObjectPlacement(Vector2 Center, float ScaleX, float ScaleY, float Degrees, Vector2 Size)
{
    /// <summary>Width and height of the object's rectangle in window pixels.</summary>
    public float Width => MathF.Abs(Size.X * ScaleX);
    public float Height => MathF.Abs(Size.Y * ScaleY);

    /// <summary>Whether a window point lies inside the (turned) rectangle.</summary>
    public bool Contains(Vector2 window)
    {
        if (Width <= 0 || Height <= 0) return false;
        var d = window - Center;
        if (Degrees != 0)
        {
            double r = -Degrees * Math.PI / 180.0;
            float c = (float)Math.Cos(r), s = (float)Math.Sin(r);
            d = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return MathF.Abs(d.X) <= Width / 2f && MathF.Abs(d.Y) <= Height / 2f;
    }
}
