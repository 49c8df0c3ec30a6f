namespace Melodune.Platform.Raylib;

/// <summary>
/// Where and how large a label on a 3D face is drawn in the window. It is fitted into its face, centred on it; or,
/// near enough (<see cref="Text.fullSizeWithin"/>), drawn no smaller than its full size at that distance, wrapped to
/// the face's width and wider, spilling past the face. A label kept clear then moves along its face, or shrinks,
/// until it covers none of those placed before it in the frame, and is left out of the frame when it cannot.
/// </summary>
public sealed class LabelPlacer
{
    /// <summary>A face's centre in the window, its width across the middle and its height.</summary>
    public readonly record struct Face(Vector2 centre, float width, float height);

    /// <summary>Window rectangle of a placed label's lines.</summary>
    public readonly record struct Box(float left, float top, float right, float bottom)
    {
        public bool Overlaps(in Box o) => left < o.right && o.left < right && top < o.bottom && o.top < bottom;
    }

    /// <summary>A label drawn larger than its face wraps to the face's width, widened in steps to take at most this many lines.</summary>
    public const int MaxSpillingLines = 3;
    private static readonly float[] Widenings = { 1, 1.5f, 2, 2.5f, 3 };

    private readonly List<Box> _taken = new();

    /// <summary>The labels kept clear so far this frame.</summary>
    public IReadOnlyList<Box> taken => _taken;

    public void BeginFrame() => _taken.Clear();

    /// <summary>
    /// Places a label whose full size here is <paramref name="full"/> px and <paramref name="readable"/> px at its
    /// full-size distance, <paramref name="nearness"/> of the way (0 to 1) from beyond that distance to within it;
    /// the words keep the lines of the placement. Returns its centre and size, or null when it is left out.
    /// </summary>
    public (Vector2 centre, float size)? Place(LabelText words, in Face face, float full, float readable, float nearness,
        bool keepClear, float windowWidth)
    {
        float fitted = words.Fit(face.width * 0.88f, MathF.Max(face.height * 0.9f, full * TextLayout.LineHeight), full, MathF.Max(5, full * 0.3f));
        if (nearness <= 0 && !keepClear) return (face.centre, fitted);
        float size = fitted + (MathF.Max(fitted, MathF.Min(full, readable)) - fitted) * Math.Clamp(nearness, 0, 1);
        float floor = MathF.Max(4, full * 0.3f);
        float room = face.height / 2;
        while (true)
        {
            // Fitted into the face, it keeps the face's wrap; larger, it wraps to the face's width and wider.
            bool spills = size > fitted + 0.01f;
            float w = Wrap(words, size, spills ? face.width : face.width * 0.88f, widen: spills);
            float h = words.lines.Count * size * TextLayout.LineHeight;
            float left = Math.Clamp(face.centre.X - w / 2, 0, MathF.Max(0, windowWidth - w));
            // Centred on its face; else moved along it, first away from the bar (up the window), then towards it.
            for (float shift = 0, step = MathF.Max(1, size * 0.25f); shift <= room; shift += step)
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    float y = face.centre.Y + side * shift;
                    var box = new Box(left, y - h / 2, left + w, y + h / 2);
                    if (keepClear && Taken(box)) continue;
                    if (keepClear) _taken.Add(box);
                    return (new Vector2(left + w / 2, y), size);
                }
            }
            if (size <= floor) return null;
            size = MathF.Max(floor, size * 0.9f);
        }
    }

    // Wraps at the width, widened step by step while the text takes too many lines; returns its widest line.
    private static float Wrap(LabelText words, float size, float maxWidth, bool widen)
    {
        foreach (float k in Widenings)
        {
            words.Wrap(maxWidth * k, size);
            if (!widen || words.lines.Count <= MaxSpillingLines) break;
        }
        // By index: the list's interface enumerator would be an allocation per label and frame.
        var lines = words.lines;
        float w = 0;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].width);
        return w;
    }

    private bool Taken(in Box b)
    {
        foreach (var t in _taken)
            if (t.Overlaps(b)) return true;
        return false;
    }
}
