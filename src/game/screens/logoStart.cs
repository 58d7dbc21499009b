using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The logo screen: after 3 s it hands over to the menu.</summary>
[Hashed("timer")]
public sealed class logoStart : Behaviour
{
    public float timer;

    protected override void OnFrame()
    {
        timer += frameTime;
        if (timer >= 3.0f) World.LoadScene(Vocabulary.Scenes.Menu);
    }
}
