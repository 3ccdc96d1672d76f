using System.Runtime.CompilerServices;
using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// One walk over the scene before each frame is drawn sums up everything drawing reads (places, colours,
/// art, texts, focus and caret) and finds, on the way, the cover, each group's own sum and the pictures
/// shown. The frame's sum says whether anything changed; a group's sum whether its kept picture still holds
/// (Renderer.Layers.cs). With a list for turning pictures, upright turning art adds where its picture lands
/// there instead of its angle to the sum.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>A root's child as the walk found it: its sum, how many shown objects it holds, whether any of
    /// them is turned, and its index in draw order.</summary>
    private readonly record struct GroupSum(GameObject Group, int Sum, int Count, bool Turned, int Index);

    private readonly List<GroupSum> groupSums = new();
    private int groupCursor;
    private int frameSum;
    // Every upright picture the frame shows, with its size in pixels and its index in draw order.
    private readonly List<(Image Picture, float Width, float Height, int Index)> pictures = new();

    private struct Walk
    {
        public HashCode Frame, Group;
        public int GroupCount;
        public bool GroupTurned;
        public int Index, Cover;
        public SKRect Screen;
        public List<Turning>? Turning;
    }

    private void Survey(GameRuntime runtime, ScreenLayout layout, List<Turning>? turning)
    {
        groupSums.Clear();
        pictures.Clear();
        var w = new Walk
        {
            Cover = -1,
            Turning = turning,
            Screen = new SKRect(MathF.Floor(layout.ScreenLeft), MathF.Floor(layout.ScreenTop),
                MathF.Ceiling(layout.ScreenLeft + layout.ScreenWidth), MathF.Ceiling(layout.ScreenTop + layout.ScreenHeight)),
        };
        w.Frame.Add(layout.WindowWidth);
        w.Frame.Add(layout.WindowHeight);
        w.Frame.Add(BarColor);
        w.Frame.Add(ScreenColor);
        var scene = runtime.ActiveScene;
        w.Frame.Add(scene == null ? 0 : RuntimeHelpers.GetHashCode(scene));
        if (scene != null)
        {
            var frame = new FrameContext(runtime, layout);
            var roots = scene.Roots;
            foreach (var space in ScreenLayout.DrawnSpaces)
                for (int i = 0; i < roots.Count; i++)
                    if (roots[i].Space == space) VisitRoot(roots[i], ref w, frame);
            var (hovered, focused) = ControlHighlight.Marked(runtime);
            w.Frame.Add(hovered == null ? 0 : RuntimeHelpers.GetHashCode(hovered));
            w.Frame.Add(focused == null ? 0 : RuntimeHelpers.GetHashCode(focused));
        }
        w.Frame.Add(w.Cover);
        w.Frame.Add(runtime.Prefs.SaveProblem);
        w.Frame.Add(LinkNote.Version);
        coverIndex = w.Cover;
        frameSum = w.Frame.ToHashCode();
    }

    private void VisitRoot(GameObject root, ref Walk w, in FrameContext frame)
    {
        if (!root.ActiveInHierarchy) return;
        bool dimmed = false;
        var world = WorldTransform.OfRoot(root);
        var space = root.Space;
        Own(root, ref dimmed, world, space, ref w, frame);
        // A root's children are groups, each summed on its own as well.
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            w.Group = default;
            w.GroupCount = 0;
            w.GroupTurned = false;
            int index = w.Index;
            Visit(children[i], dimmed, world, space, ref w, frame);
            if (w.GroupCount > 0) groupSums.Add(new GroupSum(children[i], w.Group.ToHashCode(), w.GroupCount, w.GroupTurned, index));
        }
    }

    private void Visit(GameObject obj, bool dimmed, in WorldTransform parent, Space space, ref Walk w, in FrameContext frame)
    {
        // Its parents are shown: the walk goes down through shown objects only.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var world = parent.Child(obj);
        w.Group.Add(Own(obj, ref dimmed, world, space, ref w, frame));
        w.GroupCount++;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], dimmed, world, space, ref w, frame);
    }

    // An object's own part of the sum, added to the frame's; the tree's space and the object's transform in it
    // come down with the walk.
    private int Own(GameObject obj, ref bool dimmed, in WorldTransform world, Space space, ref Walk w, in FrameContext frame)
    {
        int index = w.Index++;
        var hash = new HashCode();
        hash.Add(RuntimeHelpers.GetHashCode(obj));
        // The first of each kind, as GetComponent finds them, in one pass over the components.
        Button? button = null;
        Panel? panel = null;
        Image? picture = null;
        Label? label = null;
        InputField? field = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Button b: button ??= b; break;
                case Panel p: panel ??= p; break;
                case Image m: picture ??= m; break;
                case Label l: label ??= l; break;
                case InputField f: field ??= f; break;
            }
        }
        if (button is { Interactable: false })
        {
            hash.Add(1);
            dimmed = true;
        }
        bool listed = false;
        if (panel != null || picture != null || label != null || field != null)
        {
            var place = frame.Layout.Place(obj, world, space);
            hash.Add(place.Center);
            hash.Add(place.ScaleX);
            hash.Add(place.ScaleY);
            hash.Add(place.Size);
            if (place.Degrees != 0)
            {
                w.GroupTurned = true;
                if (w.Turning != null && picture != null && panel == null && label == null && field == null
                    && place.ScaleX > 0 && place.ScaleY > 0 && obj.Size.X > 0 && obj.Size.Y > 0)
                {
                    w.Turning.Add(Turned(picture, place));
                    listed = true;
                }
                else
                    hash.Add(place.Degrees);
            }
            if (!dimmed && Covers(panel, picture, place, w.Screen)) w.Cover = index;
            if (picture != null && !listed && place.ScaleX != 0 && place.ScaleY != 0 && obj.Size.X > 0 && obj.Size.Y > 0)
                pictures.Add((picture, place.Width, place.Height, index));
        }
        if (panel != null) hash.Add(HashCode.Combine(panel.Color, panel.CornerRadius, panel.BorderWidth, panel.BorderColor));
        if (picture != null) hash.Add(HashCode.Combine(picture.Art, picture.Tint));
        if (label != null)
            hash.Add(HashCode.Combine(label.Text, label.FontSize, label.Bold, label.Wrap, label.Align, label.Color, label.Style, label.Emphasis));
        if (field != null)
        {
            bool focused = frame.Runtime.Input.Focused == field;
            hash.Add(HashCode.Combine(field.Text, field.Masked, field.Placeholder, field.FontSize, field.Interactable, focused,
                focused && frame.Runtime.Clock.Time % 1.0 < 0.55));
            hash.Add(HashCode.Combine(field.Caret, field.Selection));
        }
        int sum = hash.ToHashCode();
        w.Frame.Add(sum);
        return sum;
    }

    /// <summary>The surveyed sum of a group this frame, looked for from the last one found on (groups are
    /// drawn in the order they were walked).</summary>
    private bool Surveyed(GameObject group, out GroupSum sum)
    {
        for (int i = groupCursor; i < groupSums.Count; i++)
            if (ReferenceEquals(groupSums[i].Group, group))
            {
                groupCursor = i + 1;
                sum = groupSums[i];
                return true;
            }
        sum = default;
        return false;
    }

    // Where an upright turning picture lands this frame (its turned image, as DrawImage copies it).
    private Turning Turned(Image picture, in ObjectPlacement place) =>
        new(art.GetTurned(picture.Art, place.Width, place.Height, place.Degrees, place.Center), picture.Tint);
}
