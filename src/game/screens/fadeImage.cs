using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Fades an image out over a few seconds of game time (the menu's white flash).</summary>
public sealed class fadeImage : Behaviour
{
    public Image? image;
    public float seconds = 1f;
    float elapsed;

    protected override void OnFrame()
    {
        if (image == null || seconds <= 0f) return;
        elapsed += frameTime;
        float k = Math.Clamp(1f - elapsed / seconds, 0f, 1f);
        image.Color = image.Color.WithAlpha(k);
    }
}
