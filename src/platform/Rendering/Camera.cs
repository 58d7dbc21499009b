using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>A ray: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

/// <summary>
/// An orthographic camera on its object: it looks along the object's forward axis and shows a view
/// <see cref="OrthographicSize"/> world units high above and below its centre.
/// </summary>
public sealed class Camera : Component
{
    float size = 10f;

    bool isMain = true;

    public bool IsMain
    {
        get => isMain;
        set
        {
            if (isMain == value) return;
            isMain = value;
            if (IsAlive) World.ViewChanged();
        }
    }

    // what the main camera shows changes with its object's moves, shows and hides, and with these
    protected internal override void OnAttached()
    {
        // the view is the person's: the camera's object is the interface's
        Owner.MarkInterface();
        Owner.CameraAdded();
        World.ViewChanged();
    }

    protected internal override void OnDetached()
    {
        Owner.CameraRemoved();
        World.ViewChanged();
        World.PlatformComponentGone();
    }

    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize
    {
        get => size;
        set
        {
            float next = float.IsFinite(value) && value > 0.01f ? value : size;
            if (next == size) return;
            size = next;
            if (IsAlive) World.ViewChanged();
        }
    }

    public Rgba Background { get; set; } = new(0.35f, 0.55f, 0.8f);

    /// <summary>How far behind the camera's plane the view starts; orthographic views see behind their plane.</summary>
    public float NearDistance { get; set; } = 500f;

    public float FarDistance { get; set; } = 1000f;

    Screen Screen => World.Screen;

    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>The world point on the camera's plane that shows at this screen point.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var o = Owner;
        float nx = screen.X / Screen.Width * 2f - 1f;
        float ny = 1f - screen.Y / Screen.Height * 2f;
        return o.Position + o.Right * (nx * size * Aspect) + o.Up * (ny * size);
    }

    /// <summary>The screen point (pixels from the top-left) where this world point shows.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var o = Owner;
        var d = world - o.Position;
        float x = Vector3.Dot(d, o.Right) / (size * Aspect);
        float y = Vector3.Dot(d, o.Up) / size;
        return new Vector2((x + 1f) * 0.5f * Screen.Width, (1f - y) * 0.5f * Screen.Height);
    }

    /// <summary>The ray through a screen point, starting at the near end of the view.</summary>
    public Ray RayThrough(Vector2 screen)
    {
        var fwd = Owner.Forward;
        return new Ray(ScreenToWorld(screen) - fwd * NearDistance, fwd);
    }

    /// <summary>The view matrix (right-handed, as graphics libraries expect; X is mirrored by the projection).</summary>
    public Matrix4x4 ViewMatrix()
    {
        var o = Owner;
        var pos = o.Position;
        return Matrix4x4.CreateLookAt(pos - o.Forward * NearDistance, pos, o.Up);
    }

    public Matrix4x4 ProjectionMatrix() =>
        Matrix4x4.CreateScale(-1f, 1f, 1f) *
        Matrix4x4.CreateOrthographic(2f * size * Aspect, 2f * size, 0.01f, NearDistance + FarDistance);
}
