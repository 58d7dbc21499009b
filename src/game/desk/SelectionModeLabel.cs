using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Shows on the multi-selection button which selection mode is on.</summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "Controller", "Label")]
public sealed class SelectionModeLabel : Behaviour
{
    public GameController? Controller;
    public Label? Label;

    protected override void OnFrame()
    {
        if (Controller == null || Label == null) return;
        Label.Text = Controller.multiModOff ? "Select: one" : "Select: many";
    }
}
