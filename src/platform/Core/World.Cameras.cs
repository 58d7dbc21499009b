namespace PocketSiege.Platform;

// Cameras: the main one, found among the live cameras.
public sealed partial class World
{
    readonly List<Camera> cameras = new();

    /// <summary>The first active camera marked main.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsAlive) { cameras.RemoveAt(i); i--; continue; }
                if (c.IsMain && c.IsActive) return c;
            }
            return null;
        }
    }
}
