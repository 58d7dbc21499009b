namespace PocketSiege.Platform;

/// <summary>Whether a saved match waits: none, one that can be continued, or one that cannot be read.</summary>
public enum SavedMatchState { None, Ready, Broken }

/// <summary>A kept replay as the menu lists it: when it was played, at which difficulty, and how it ended.</summary>
public readonly record struct KeptReplay(DateTime Played, string Difficulty, string Result);

/// <summary>
/// The host's keeping of matches between sittings: the saved match and the replays of the last matches, in the
/// game's data folder. The game asks and tells; the host reads and writes the files and plays the match back.
/// </summary>
public interface IMatchStore
{
    /// <summary>Whether the saved match can be continued; when it cannot, <see cref="SavedProblem"/> says why.</summary>
    SavedMatchState Saved { get; }
    string SavedProblem { get; }

    /// <summary>Whether the match being played can be saved (it is being kept, and the data folder can be written).</summary>
    bool CanSave { get; }

    /// <summary>
    /// Whether a match begun now would be kept (and so take the saved match's place): not while the data folder
    /// cannot be written.
    /// </summary>
    bool CanKeepNew => true;

    /// <summary>Keeps the match being played and leaves it for the menu, once the frame in which it was asked is over.</summary>
    void SaveAndLeave();

    /// <summary>Begins bringing the saved match back; the game then goes on in it.</summary>
    void ContinueSaved();

    /// <summary>Deletes the saved match.</summary>
    void DiscardSaved();

    /// <summary>How far bringing the saved match back has come, 0 to 1; below 0 when it is not under way.</summary>
    float RestoreProgress { get; }

    /// <summary>The replays kept, newest first.</summary>
    IReadOnlyList<KeptReplay> Replays { get; }

    /// <summary>Begins watching the replay at this place of <see cref="Replays"/>.</summary>
    void Watch(int index);

    /// <summary>A message for the player, given once (the data folder cannot be written, a replay cannot be watched); null when none.</summary>
    string? TakeNotice();
}

/// <summary>
/// Watching a kept replay: the host plays it in the window; the game's controls ask where it is and tell it to
/// pause, change speed, jump, move the view or stop. Times are the replay's own, as it was played.
/// </summary>
public interface IReplayWatch
{
    /// <summary>What is being watched ("Thu 24 Dec 15:45:07 · Easy · Won").</summary>
    string Title { get; }

    /// <summary>Seconds watched so far and the whole replay's length.</summary>
    double Seconds { get; }
    double Length { get; }

    bool Paused { get; set; }

    /// <summary>1, 2, 4 or 8 times as fast as it was played.</summary>
    int Speed { get; set; }

    /// <summary>Jumping to another moment, playing the replay ahead out of sight: how far it has come (0 to 1); below 0 when not.</summary>
    float Jumping { get; }

    /// <summary>Jumps to this second of the replay (the start when before it, the end when after).</summary>
    void Seek(double seconds);

    /// <summary>Moves the watcher's own view by screen pixels, zooms it by wheel notches, or puts it back on the player's.</summary>
    void MoveView(System.Numerics.Vector2 pixels);
    void ZoomView(float notches);
    void ResetView();

    /// <summary>Whether the replay keeps the recorded person's view, and whether the watcher's view follows it.</summary>
    bool HasPlayerView => false;
    bool FollowPlayer { get => false; set { } }

    /// <summary>Stops watching and goes back to the menu.</summary>
    void Leave();
}
