using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A row of buttons of which one is the chosen setting, and the label that names it: the button whose caption the label
/// reads wears the chosen look, the others the plain one. It follows the label, so a setting changed in any way shows,
/// and a button added to the row needs nothing more than its caption.
/// </summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "Buttons", "Value", "chosen"), NotHashed(Because.Looks, "ChosenFace", "ChosenText", "PlainFace", "PlainText", "drawn", "shown")]
public sealed class ChoiceRow : Behaviour
{
    public Label? Value;
    public readonly List<Button> Buttons = new();

    /// <summary>The faces and captions of the plain buttons and of the chosen one.</summary>
    public Rgba PlainFace, PlainText, ChosenFace, ChosenText;

    string? shown;
    bool drawn;

    /// <summary>The row's button that shows as chosen, if any.</summary>
    public Button? Chosen => chosen;

    Button? chosen;

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var text = Value?.Text;
        if (drawn && text == shown) return;
        (drawn, shown) = (true, text);
        chosen = null;
        foreach (var b in Buttons)
        {
            if (!b.IsAlive) continue;
            var caption = b.Owner.FindChild(Vocabulary.Widgets.ButtonText)?.Get<Label>();
            bool named = chosen == null && caption != null && string.Equals(caption.Text.Trim(), text?.Trim(), StringComparison.OrdinalIgnoreCase);
            if (named) chosen = b;
            b.Color = named ? ChosenFace : PlainFace;
            if (caption != null) caption.Color = named ? ChosenText : PlainText;
        }
    }
}
