using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Everything the window hands the game in one frame: the real time that passed, the window's size, and the mouse,
/// wheel, keys, touches and edges the system reported. The window fills one each frame, a recording stores them,
/// a replay, the random-input harness and the headless host's hand fill them instead of the window. Reused from
/// frame to frame.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;

    readonly bool[] keys = new bool[InputFeeder.KeyCount];

    public float RealSeconds;
    public int Width = 1280, Height = 720;
    public bool Focused = true;
    public Vector2 Mouse;
    public bool LeftButton;
    public bool RightButton;
    public bool MiddleButton;
    public int WheelTotal;

    /// <summary>Whether the window fills the screen (the mouse on an edge then pans).</summary>
    public bool FullScreen;

    /// <summary>Held keys, one bit per <see cref="Key"/> number.</summary>
    public ulong KeyBits;

    public readonly RawTouch[] Touches = new RawTouch[MaxTouches];
    public int TouchCount;
    public readonly RawEdge[] Edges = new RawEdge[InputFeeder.MaxPendingEdges];
    public int EdgeCount;

    /// <summary>The characters the keyboard typed since the last frame, in order, as the system's text input gave them.</summary>
    public readonly char[] Text = new char[MaxText];
    public int TextCount;

    /// <summary>Typed characters kept for one frame at most; a flood beyond it keeps the oldest.</summary>
    public const int MaxText = 64;

    public bool IsKeyHeld(Key k) => (KeyBits & (1ul << (int)k)) != 0;

    public void SetKey(Key k, bool held)
    {
        if (held) KeyBits |= 1ul << (int)k;
        else KeyBits &= ~(1ul << (int)k);
    }

    public void AddTouch(RawTouch t)
    {
        if (TouchCount < Touches.Length) Touches[TouchCount++] = t;
    }

    public void AddEdge(RawEdge e)
    {
        if (EdgeCount < Edges.Length) Edges[EdgeCount++] = e;
    }

    public void AddText(char c)
    {
        if (TextCount < Text.Length) Text[TextCount++] = c;
    }

    public void AddText(string text)
    {
        foreach (char c in text) AddText(c);
    }

    /// <summary>Clears what belongs to one frame only (touches, edges and typed text); held states stay.</summary>
    public void BeginFrame()
    {
        TouchCount = 0;
        EdgeCount = 0;
        TextCount = 0;
    }

    /// <summary>The frame as the input feeder reads it; valid until this frame is changed.</summary>
    public RawFrame ToRaw()
    {
        for (int k = 0; k < keys.Length; k++) keys[k] = IsKeyHeld((Key)k);
        return new RawFrame
        {
            Focused = Focused,
            Mouse = Mouse,
            LeftButton = LeftButton,
            RightButton = RightButton,
            MiddleButton = MiddleButton,
            WheelTotal = WheelTotal,
            Keys = keys,
            Touches = Touches.AsSpan(0, TouchCount),
            Edges = Edges.AsSpan(0, EdgeCount),
            Text = Text.AsSpan(0, TextCount),
        };
    }

    public void CopyFrom(InputFrame o)
    {
        RealSeconds = o.RealSeconds;
        Width = o.Width;
        Height = o.Height;
        Focused = o.Focused;
        Mouse = o.Mouse;
        LeftButton = o.LeftButton;
        RightButton = o.RightButton;
        MiddleButton = o.MiddleButton;
        FullScreen = o.FullScreen;
        WheelTotal = o.WheelTotal;
        KeyBits = o.KeyBits;
        TouchCount = o.TouchCount;
        Array.Copy(o.Touches, Touches, o.TouchCount);
        EdgeCount = o.EdgeCount;
        Array.Copy(o.Edges, Edges, o.EdgeCount);
        TextCount = o.TextCount;
        Array.Copy(o.Text, Text, o.TextCount);
    }
}
