using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Runs a world without a window: builds a scene by name and steps frames with a chosen frame time and
/// scripted input (taps, touches, drags). Tests, benchmarks and the headless command line use it.
/// </summary>
public sealed class HeadlessHost
{
    Vector2 lastPointer;

    /// <summary>A world for the catalog's scenes, with a local advertising service of the given settings.</summary>
    public HeadlessHost(SceneCatalog catalog, int width = 1280, int height = 720, LocalAdSettings? ads = null)
    {
        Device = new HeadlessDevice();
        Audio = new SilentAudio();
        World = new World(catalog, new Services { Device = Device, Audio = Audio });
        World.Screen.Resize(width, height);
        Ads = LocalAdvertising.Install(World, ads);
    }

    public World World { get; }
    public LocalAdvertising Ads { get; }
    public HeadlessDevice Device { get; }
    public SilentAudio Audio { get; }

    /// <summary>Frame time used when none is given.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public InputState Input => World.Input;

    /// <summary>Builds the scene at once.</summary>
    public HeadlessHost Load(string scene)
    {
        World.LoadSceneNow(scene);
        return this;
    }

    /// <summary>Steps frames with no new input (a held pointer stays held).</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.SetPointer(Input.PointerHeld, lastPointer);
            Input.SetScroll(0);
            if (Input.PointerHeld)
                Input.SetTouches(new[] { new Touch(0, lastPointer, Vector2.Zero) });
            World.Step(frameTime ?? FrameTime);
        }
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(Math.Max(1, frames), dt);
    }

    /// <summary>One frame in which the primary pointer goes down at the point.</summary>
    public void Press(Vector2 screen)
    {
        lastPointer = screen;
        Input.SetPointer(true, screen);
        Input.SetTouches(new[] { new Touch(0, screen, Vector2.Zero) });
        Input.SetScroll(0);
        World.Step(FrameTime);
    }

    /// <summary>One frame with the pointer held and moved to the point.</summary>
    public void HoldAt(Vector2 screen)
    {
        var delta = screen - lastPointer;
        lastPointer = screen;
        Input.SetPointer(true, screen);
        Input.SetTouches(new[] { new Touch(0, screen, delta) });
        Input.SetScroll(0);
        World.Step(FrameTime);
    }

    /// <summary>One frame in which the pointer is released.</summary>
    public void Release()
    {
        Input.SetPointer(false, lastPointer);
        Input.SetTouches(ReadOnlySpan<Touch>.Empty);
        Input.SetScroll(0);
        World.Step(FrameTime);
    }

    /// <summary>A tap: down in one frame, up in the next.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>A tap at the screen point where the main camera shows this world point.</summary>
    public void TapWorld(Vector3 world) => Tap(ScreenOf(world));

    public Vector2 ScreenOf(Vector3 world) =>
        (World.MainCamera ?? throw new InvalidOperationException("no main camera")).WorldToScreen(world);

    /// <summary>A frame with two fingers down: the first at <paramref name="a"/> (the primary pointer), the second at <paramref name="b"/>.</summary>
    public void TwoFingerTap(Vector2 a, Vector2 b)
    {
        lastPointer = a;
        Input.SetPointer(true, a);
        Input.SetTouches(new[] { new Touch(0, a, Vector2.Zero), new Touch(1, b, Vector2.Zero) });
        Input.SetScroll(0);
        World.Step(FrameTime);
        Release();
    }

    /// <summary>One frame of two touches that moved from (a0, b0) to (a1, b1).</summary>
    public void Pinch(Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1)
    {
        lastPointer = a1;
        Input.SetPointer(true, a1);
        Input.SetTouches(new[] { new Touch(0, a1, a1 - a0), new Touch(1, b1, b1 - b0) });
        Input.SetScroll(0);
        World.Step(FrameTime);
    }

    /// <summary>A held drag from one point to another over <paramref name="frames"/> frames, then release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) HoldAt(Vector2.Lerp(from, to, (float)i / frames));
        Release();
    }

    /// <summary>One frame with the wheel turned by <paramref name="value"/>.</summary>
    public void Scroll(float value)
    {
        Input.SetPointer(Input.PointerHeld, lastPointer);
        Input.SetScroll(value);
        World.Step(FrameTime);
        Input.SetScroll(0);
    }
}
