using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Fades an image out over a few seconds of game time (the menu's white flash).</summary>
[NotHashed(Because.Link, "Image"), NotHashed(Because.Looks, "Seconds", "elapsed")]
public sealed class FadeImage : Behaviour
{
    public Image? Image;
    public float Seconds = 1f;
    float elapsed;

    protected override void OnFrame()
    {
        if (Image == null || Seconds <= 0f) return;
        elapsed += frameTime;
        float k = Math.Clamp(1f - elapsed / Seconds, 0f, 1f);
        Image.Color = Image.Color.WithAlpha(k);
    }
}
