using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Shows on the multi-selection button which selection mode is on.</summary>
public sealed class selectionModeLabel : Behaviour
{
    public GameController? controller;
    public Label? label;

    protected override void OnFrame()
    {
        if (controller == null || label == null) return;
        label.Text = controller.multiModOff ? "Select: one" : "Select: many";
    }
}
