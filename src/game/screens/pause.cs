using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Pause, resume and the three game speeds, with the short caption and a banner that stays 2 s of game time.</summary>
[Hashed("s1", "s2", "s3"), NotHashed(Because.Link, "panelMenu", "textSpeedGame"), NotHashed(Because.Looks, "opisSpeed", "textGameSpeed"), NotHashed(Because.Interface, "tim")]
public sealed class pause : Behaviour
{
    bool s1;
    bool s2;
    bool s3;
    float tim;
    public Label? opisSpeed;
    public Label? textGameSpeed;
    public SceneObject? panelMenu;
    public SceneObject? textSpeedGame;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        s1 = true;
        s2 = false;
        s3 = false;
        if (opisSpeed != null) opisSpeed.Text = "X1";
    }

    public void speedUP()
    {
        if (s1)
        {
            s1 = false;
            s2 = true;
            Speed(2f, "X2");
        }
        else if (s2)
        {
            s2 = false;
            s3 = true;
            Speed(3f, "X3");
        }
        else if (s3)
        {
            s3 = false;
            s1 = true;
            Speed(1f, "X1");
        }
    }

    void Speed(float scale, string caption)
    {
        Time.TimeScale = scale;
        if (opisSpeed != null) opisSpeed.Text = caption;
        textSpeedGame?.SetActiveFlag(true);
        if (textGameSpeed != null) textGameSpeed.Text = "GAME SPEED " + caption;
        tim = 3.0f;
    }

    protected override void OnFrame()
    {
        if (tim > 1.0f) tim -= frameTime;
        else textSpeedGame?.SetActiveFlag(false);
    }

    public void PauseOn() => Time.TimeScale = 0f;

    // Resume runs the game at 1x whatever speed was chosen, so the caption and the speed cycle go back to 1x with it:
    // the screen never states a speed the game does not run at, and the next press goes to 2x. The banner is left be.
    public void Resume()
    {
        Time.TimeScale = 1f;
        s1 = true;
        s2 = false;
        s3 = false;
        if (opisSpeed != null) opisSpeed.Text = "X1";
    }
}
