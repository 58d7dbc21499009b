using System.Globalization;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The controls over a replay being watched: pause, the four speeds, a bar of the replay's minutes to jump to any
/// of them, the time, and the way back to the menu. Everywhere else the watcher's hand moves only the view: a drag
/// or the arrow keys pan it, the wheel zooms it, Home puts it back on the player's; Space pauses, Esc leaves.
/// </summary>
[NotHashed(Because.Link, "Bar", "BarFill", "FollowButton", "JumpPlate", "JumpText", "MinuteMarks", "PauseText", "SpeedButtons", "TimeText", "TitleText"), NotHashed(Because.Looks, "BarWidth", "ChosenColor", "PlainColor", "shownLength", "shownSecond"), NotHashed(Because.Player, "dragging")]
public sealed class ReplayControls : Behaviour
{
    public static readonly int[] Speeds = { 1, 2, 4, 8 };
    const float KeyPanPixels = 600f;

    public Label? TitleText;
    public Label? TimeText;
    public Label? PauseText;
    public Button[] SpeedButtons = Array.Empty<Button>();
    /// <summary>"Player's view": the watcher's view follows the recorded person's (shown only when the replay keeps it).</summary>
    public Button? FollowButton;
    public Button? Bar;
    public Image? BarFill;
    public Label? JumpText;
    /// <summary>The plate the jump's line stands on, shown with it.</summary>
    public SceneObject? JumpPlate;
    public float BarWidth = 600f;
    public Rgba PlainColor, ChosenColor;
    public Image[] MinuteMarks = Array.Empty<Image>();

    int shownSecond = -1, shownLength = -1;
    bool dragging;

    IReplayWatch? Watch => Services.Get<IReplayWatch>();

    protected override void OnFrame()
    {
        var watch = Watch;
        if (watch == null) return;
        if (TitleText != null) TitleText.Text = watch.Title;
        Keys(watch);
        ViewHand(watch);
        Show(watch);
    }

    void Keys(IReplayWatch watch)
    {
        if (Input.WasKeyPressed(Key.Space)) TogglePause();
        if (Input.WasKeyPressed(Key.Escape)) watch.Leave();
        for (int i = 0; i < Speeds.Length; i++)
            if (Input.WasKeyPressed(Key.D1 + i)) watch.Speed = Speeds[i];
        var pan = System.Numerics.Vector2.Zero;
        if (Input.IsKeyHeld(Key.Left)) pan.X += 1;
        if (Input.IsKeyHeld(Key.Right)) pan.X -= 1;
        if (Input.IsKeyHeld(Key.Up)) pan.Y += 1;
        if (Input.IsKeyHeld(Key.Down)) pan.Y -= 1;
        if (pan != System.Numerics.Vector2.Zero) watch.MoveView(pan * KeyPanPixels * Time.RealFrameTime);
        if (Input.WasKeyPressed(Key.H)) watch.ResetView();
    }

    /// <summary>A drag that did not start on a control pans the view; the wheel zooms it.</summary>
    void ViewHand(IReplayWatch watch)
    {
        if (Input.PointerDown) dragging = World.Ui.TopWidgetAt(Input.PointerPosition) == null;
        if (!Input.PointerHeld) dragging = false;
        if (dragging && Input.TouchCount == 1) watch.MoveView(Input.GetTouch(0).Movement);
        if (Input.ScrollWheel != 0f) watch.ZoomView(Input.ScrollWheel);
    }

    void Show(IReplayWatch watch)
    {
        if (PauseText != null) PauseText.Text = watch.Paused ? "Play" : "Pause";
        for (int i = 0; i < SpeedButtons.Length && i < Speeds.Length; i++)
            SpeedButtons[i].Color = Speeds[i] == watch.Speed ? ChosenColor : PlainColor;
        if (FollowButton != null)
        {
            FollowButton.Owner.SetActiveFlag(watch.HasPlayerView);
            FollowButton.Color = watch.FollowPlayer ? ChosenColor : PlainColor;
        }
        // both in whole seconds down, so at the end the clock reads the length, not a second short of it
        int second = (int)watch.Seconds, length = (int)watch.Length;
        if (second != shownSecond || length != shownLength)
        {
            shownSecond = second;
            shownLength = length;
            if (TimeText != null) TimeText.Text = Clock(second) + " / " + Clock(length);
            PlaceMinuteMarks(watch.Length);
            if (BarFill != null)
                BarFill.Size = new System.Numerics.Vector2(length > 0 ? BarWidth * Math.Clamp(second / (float)length, 0f, 1f) : 0f, BarFill.Size.Y);
        }
        float jumping = watch.Jumping;
        (JumpPlate ?? JumpText?.Owner)?.SetActiveFlag(jumping >= 0f);
        if (jumping >= 0f && JumpText != null)
            JumpText.Text = "Playing ahead to the moment: " + ((int)(jumping * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    public void TogglePause()
    {
        if (Watch is { } w) w.Paused = !w.Paused;
    }

    /// <summary>Turns following the recorded person's view on or off.</summary>
    public void ToggleFollow()
    {
        if (Watch is { } w) w.FollowPlayer = !w.FollowPlayer;
    }

    public void Speed1() => SetSpeed(1);
    public void Speed2() => SetSpeed(2);
    public void Speed4() => SetSpeed(4);
    public void Speed8() => SetSpeed(8);

    void SetSpeed(int s)
    {
        if (Watch is { } w) w.Speed = s;
    }

    /// <summary>The bar: jumps to the moment under the pointer (its marks show the minutes).</summary>
    public void JumpToPointer()
    {
        var watch = Watch;
        if (watch == null || Bar == null) return;
        var r = Bar.Rect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((Input.PointerPosition.X - r.X) / r.Width, 0f, 1f);
        watch.Seek(t * watch.Length);
    }

    /// <summary>A mark on the bar at every minute of the replay (as many as there are marks to place).</summary>
    void PlaceMinuteMarks(double length)
    {
        for (int i = 0; i < MinuteMarks.Length; i++)
        {
            double at = (i + 1) * 60.0;
            bool shown = length > 0 && at < length;
            MinuteMarks[i].Owner.SetActiveFlag(shown);
            if (shown) MinuteMarks[i].Offset = new System.Numerics.Vector2((float)(BarWidth * at / length), 0);
        }
    }

    public void Leave() => Watch?.Leave();
}
