using System.Globalization;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The menu's part of keeping matches: Continue when a saved match waits, the card saying a saved match cannot be
/// continued (with the offer to discard it), the progress bar while a match is brought back, the Replays button
/// and a one-time notice from the host. Without a host that keeps matches it shows none of them.
/// </summary>
[NotHashed(Because.Link, "ContinueButton", "NoticeCard", "ProblemCard", "ProgressCard", "ReplaceNote", "ReplaysButton"), NotHashed(Because.Looks, "NoticeText", "ProblemText", "ProgressFill", "ProgressText", "ProgressWidth", "noteSaysReplaces", "problemShown", "shownPercent")]
public sealed class SavedMatchMenu : Behaviour
{
    public SceneObject? ContinueButton;

    /// <summary>Says, while a saved match waits, that a new match takes its place.</summary>
    public SceneObject? ReplaceNote;
    public SceneObject? ReplaysButton;
    public SceneObject? ProblemCard;
    public Label? ProblemText;
    public SceneObject? ProgressCard;
    public Image? ProgressFill;
    public Label? ProgressText;
    public SceneObject? NoticeCard;
    public Label? NoticeText;
    public float ProgressWidth = 400f;

    /// <summary>Under Continue: what Play does to the saved match, when new matches are kept and when they cannot be.</summary>
    public const string ReplacesText = "Play replaces your saved match";
    public const string KeptText = "New matches cannot be saved here";

    bool problemShown;
    int shownPercent = -1;
    bool noteSaysReplaces = true;

    IMatchStore? Store => Services.Get<IMatchStore>();

    protected override void OnFrame()
    {
        var store = Store;
        var saved = store?.Saved ?? SavedMatchState.None;
        float progress = store?.RestoreProgress ?? -1f;
        bool restoring = progress >= 0f;
        ContinueButton?.SetActiveFlag(saved != SavedMatchState.None && !restoring);
        ReplaceNote?.SetActiveFlag(saved == SavedMatchState.Ready && !restoring);
        bool replaces = store?.CanKeepNew ?? true;
        if (replaces != noteSaysReplaces && ReplaceNote?.Get<Label>() is { } note)
        {
            noteSaysReplaces = replaces;
            note.Text = replaces ? ReplacesText : KeptText;
        }
        ReplaysButton?.SetActiveFlag(store is { Replays.Count: > 0 } && !restoring);
        if (saved == SavedMatchState.Broken && !problemShown) ShowProblem();
        if (saved != SavedMatchState.Broken) ProblemCard?.SetActiveFlag(false);
        ProgressCard?.SetActiveFlag(restoring);
        if (restoring) ShowProgress(progress);
        if (store?.TakeNotice() is string notice)
        {
            if (NoticeText != null) NoticeText.Text = notice;
            NoticeCard?.SetActiveFlag(true);
        }
    }

    void ShowProgress(float p)
    {
        int percent = (int)(Math.Clamp(p, 0f, 1f) * 100f);
        if (percent == shownPercent) return;
        shownPercent = percent;
        if (ProgressFill != null) ProgressFill.Size = new System.Numerics.Vector2(ProgressWidth * percent / 100f, ProgressFill.Size.Y);
        if (ProgressText != null) ProgressText.Text = "Bringing your match back: " + percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    void ShowProblem()
    {
        problemShown = true;
        if (ProblemText != null) ProblemText.Text = "The saved match cannot be continued:\n" + (Store?.SavedProblem ?? "");
        ProblemCard?.SetActiveFlag(true);
    }

    /// <summary>The Continue button: brings the saved match back, or says why it cannot.</summary>
    public void ContinueMatch()
    {
        var store = Store;
        if (store == null) return;
        if (store.Saved == SavedMatchState.Ready) store.ContinueSaved();
        else if (store.Saved == SavedMatchState.Broken) ShowProblem();
    }

    public void DiscardSaved()
    {
        Store?.DiscardSaved();
        ProblemCard?.SetActiveFlag(false);
    }

    public void KeepSaved() => ProblemCard?.SetActiveFlag(false);

    public void CloseNotice() => NoticeCard?.SetActiveFlag(false);
}

/// <summary>The menu's list of kept replays: a row per replay, newest first, each one watched with a click.</summary>
[NotHashed(Because.Link, "Card", "Rows"), NotHashed(Because.Looks, "Empty")]
public sealed class ReplaysList : Behaviour
{
    public SceneObject? Card;
    public Label? Empty;
    public List<ReplayRow> Rows = new();

    public void ShowList()
    {
        var list = Services.Get<IMatchStore>()?.Replays ?? Array.Empty<KeptReplay>();
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            row.Owner.SetActiveFlag(i < list.Count);
            if (i < list.Count && row.Text != null) row.Text.Text = Line(list[i]);
        }
        Empty?.Owner.SetActiveFlag(list.Count == 0);
        Card?.SetActiveFlag(true);
    }

    public void HideList() => Card?.SetActiveFlag(false);

    /// <summary>"Thu 24 Dec 15:45:07 · Easy · Won": to the second, so that matches begun in one minute read apart.</summary>
    public static string Line(KeptReplay r)
    {
        var when = r.Played.ToString("ddd d MMM HH:mm:ss", CultureInfo.InvariantCulture);
        return $"{when}   ·   {Title(r.Difficulty)}   ·   {Title(r.Result)}";
    }

    static string Title(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}

/// <summary>One row of the replays list: watching the replay at its place in the list.</summary>
[Hashed("Index"), NotHashed(Because.Link, "List"), NotHashed(Because.Looks, "Text")]
public sealed class ReplayRow : Behaviour
{
    public int Index;
    public Label? Text;
    public ReplaysList? List;

    public void Watch()
    {
        List?.HideList();
        Services.Get<IMatchStore>()?.Watch(Index);
    }
}

/// <summary>
/// The pause menu's Save and quit: the host keeps the match and then leaves it for the menu by the game's own way.
/// The click changes nothing in the match itself, so the saved match comes back exactly at the pause menu. Greyed
/// out when the host cannot save this match; a save that fails says why under the buttons.
/// </summary>
[NotHashed(Because.Link, "Note", "SaveButton")]
public sealed class SaveAndQuit : Behaviour
{
    public Button? SaveButton;

    /// <summary>Where a save that failed says why (only its text changes, so the match itself stays as it was).</summary>
    public Label? Note;

    protected override void OnFrame()
    {
        if (Services.Get<IMatchStore>() is not { } store) return;
        if (SaveButton != null) SaveButton.Interactable = store.CanSave;
        if (Note != null && store.TakeNotice() is string notice) Note.Text = notice;
    }

    public void SaveMatch() => Services.Get<IMatchStore>()?.SaveAndLeave();
}
