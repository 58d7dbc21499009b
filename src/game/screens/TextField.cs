using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A one-line field a person types into: a click on its face gives it the keyboard (the game's keys then see none of
/// what is typed), typed characters it allows join its text up to its length, Backspace takes the last one off,
/// Enter tells <see cref="Entered"/>, Esc lets the keyboard go. It shows its text, with a caret while it has the keyboard.
/// </summary>
[NotHashed(Because.Link, "Face", "Shown", "Allows", "Entered", "Escaped"), NotHashed(Because.Player, "Value", "MaxLength", "Placeholder", "shownText", "focusFrame")]
public sealed class TextField : Behaviour
{
    /// <summary>The field's face: clicked, it takes the keyboard.</summary>
    public Button? Face;

    /// <summary>Where the text shows.</summary>
    public Label? Shown;

    public string Value = "";
    public int MaxLength = 24;

    /// <summary>Shown dimmed while the field is empty and has no keyboard.</summary>
    public string Placeholder = "";

    /// <summary>Which characters the field takes; null takes any printable one.</summary>
    public Func<char, bool>? Allows;

    /// <summary>Enter was pressed in the field.</summary>
    public Action? Entered;

    /// <summary>Esc was pressed in the field (it has let the keyboard go).</summary>
    public Action? Escaped;

    string shownText = "\0";
    long focusFrame = -1;

    public bool HasKeyboard => Input.KeyboardOwner == this;

    protected override void OnStart()
    {
        if (Face != null) Face.OnClick = Focus;
    }

    /// <summary>Gives this field the keyboard.</summary>
    public void Focus()
    {
        Input.KeyboardOwner = this;
        focusFrame = World.Time.FrameCount;
    }

    protected override void OnDetached()
    {
        if (Owner.World.Input.KeyboardOwner == this) Owner.World.Input.KeyboardOwner = null;
    }

    /// <summary>Lets the keyboard go, if this field has it.</summary>
    public void Blur()
    {
        if (HasKeyboard) Input.KeyboardOwner = null;
    }

    /// <summary>What the field holds now, less characters it does not allow and cut to its length (a value set from outside).</summary>
    public void Set(string text)
    {
        var b = new System.Text.StringBuilder();
        foreach (char c in text ?? "")
            if (b.Length < MaxLength && Takes(c)) b.Append(c);
        Value = b.ToString();
    }

    bool Takes(char c) => !char.IsControl(c) && (Allows?.Invoke(c) ?? true);

    protected override void OnFrame()
    {
        if (HasKeyboard) Type();
        Show();
    }

    void Type()
    {
        var typed = Input.Typed;
        if (typed.Length > 0)
        {
            var b = new System.Text.StringBuilder(Value);
            foreach (char c in typed)
                if (b.Length < MaxLength && Takes(c)) b.Append(c);
            if (b.Length != Value.Length) Value = b.ToString();
        }
        if (Input.FieldKeyPressed(Key.Backspace) && Value.Length > 0) Value = Value[..^1];
        if (World.Time.FrameCount == focusFrame) return; // the Enter that opened the field is not the one that closes it
        if (Input.FieldKeyPressed(Key.Enter)) Entered?.Invoke();
        else if (Input.FieldKeyPressed(Key.Escape))
        {
            Blur();
            Escaped?.Invoke();
        }
    }

    void Show()
    {
        if (Shown == null) return;
        bool keyboard = HasKeyboard;
        string text = keyboard ? Value + "|" : Value.Length == 0 ? Placeholder : Value;
        if (text == shownText) return;
        shownText = text;
        Shown.Text = text;
        Shown.Color = !keyboard && Value.Length == 0 ? new Rgba(0.7f, 0.68f, 0.62f) : Content.UiKit.TextColor;
    }
}
