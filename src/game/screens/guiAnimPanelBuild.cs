using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The build panel's slide: moves it up and down through its animation parameter "ON".</summary>
[NotHashed(Because.Interface)]
[Hashed("up"), NotHashed(Because.Link, "anim")]
public sealed class guiAnimPanelBuild : Behaviour
{
    public AnimationController? anim;
    bool up;

    protected override void OnStart()
    {
        up = false;
        anim?.SetBool(PanelAnimParams.On, false);
    }

    public void upPanel()
    {
        if (up)
        {
            anim?.SetBool(PanelAnimParams.On, false);
            up = false;
        }
        else
        {
            anim?.SetBool(PanelAnimParams.On, true);
            up = true;
        }
    }
}
