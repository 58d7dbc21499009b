using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The ten counters of the match, the clock, the difficulty caption and the end panel.
/// Deposits and hit points raise the counters: every object with hit points counts once for its side when it starts
/// and once more as a kill when it falls, and a city centre's fall ends the match. They are shown once, at the end.
/// </summary>
[Hashed("food1", "food2", "gold1", "gold2", "kils1", "kils2", "timM", "timMi", "timS1", "timS2", "timSe1", "timSe2", "units1", "units2", "wood1", "wood2"), NotHashed(Because.Link, "endGamePanel", "setting", "adsWinnLose"), NotHashed(Because.Looks, "difficultyTx", "endGamePanelText", "endGameTimeTx", "foodTx1", "foodTx2", "goldTx1", "goldTx2", "kilsTx1", "kilsTx2", "timeTx", "unitsTx1", "unitsTx2", "woodTx1", "woodTx2", "shownClock")]
public sealed class allStatistic : Behaviour
{
    public Label? foodTx1;
    public Label? woodTx1;
    public Label? goldTx1;
    public Label? kilsTx1;
    public Label? unitsTx1;
    public Label? foodTx2;
    public Label? woodTx2;
    public Label? goldTx2;
    public Label? kilsTx2;
    public Label? unitsTx2;
    public float food1;
    public float wood1;
    public float gold1;
    public float kils1;
    public float units1;
    public float food2;
    public float wood2;
    public float gold2;
    public float kils2;
    public float units2;
    public Label? timeTx;
    public Label? endGameTimeTx;
    public Label? difficultyTx;
    gameSetting? setting;
    reklamaWinnLose? adsWinnLose;
    public float timM;
    public float timS1;
    public float timS2;
    public int timMi;
    public int timSe1;
    public int timSe2;
    public SceneObject? endGamePanel;
    public Label? endGamePanelText;
    (int, int, int) shownClock = (-1, -1, -1);

    protected override void OnLoad() => FallNotice.Of(World).Listen(this, Stood, Fell);

    protected override void OnStart()
    {
        setting = Find(Objects.Setting)?.Get<gameSetting>();
        adsWinnLose = Find(Objects.Scripts)?.Get<reklamaWinnLose>();
        // without a settings object (the match started on its own) the match is a sandbox and the caption stays
        if (setting == null || difficultyTx == null) return;
        if (setting.easy) difficultyTx.Text = "Difficulty: EASY";
        else if (setting.medium) difficultyTx.Text = "Difficulty: MEDIUM";
        else if (setting.hard) difficultyTx.Text = "Difficulty: HARD";
        else if (setting.Warlord) difficultyTx.Text = "Difficulty: WARLORD";
    }

    protected override void OnFrame()
    {
        timS1 += frameTime;
        if (timS1 >= 10f)
        {
            timS2 += 1f;
            timS1 = 0f;
            timSe1 = 0;
        }
        else timSe1 = (int)timS1;
        if (timS2 >= 6f)
        {
            timS2 = 0f;
            timM += 1f;
        }
        timSe2 = (int)timS2;
        timMi = (int)timM;
        // the label's text is built only when a shown figure changed, not every frame
        if (timeTx != null && (timMi, timSe2, timSe1) != shownClock)
        {
            shownClock = (timMi, timSe2, timSe1);
            timeTx.Text = "TIME: " + Clock();
        }
    }

    void Stood(hpAll standing)
    {
        if (standing.enemy) units2 += 1f;
        else units1 += 1f;
    }

    void Fell(hpAll fallen)
    {
        if (fallen.enemy) kils2 += 1f;
        else kils1 += 1f;
        if (fallen.centerPlayer) loseEnd();
        if (fallen.centerEnemy) winnEnd();
    }

    string Clock() => Show.Int(timMi) + ":" + Show.Int(timSe2) + Show.Int(timSe1);

    public void winnEnd() => End("YOU WINN");

    public void loseEnd() => End("YOU LOSE");

    void End(string headline)
    {
        endGamePanel?.SetActiveFlag(true);
        if (endGamePanelText != null) endGamePanelText.Text = headline;
        updateAllStatistic();
        Services.Device.Vibrate();
        adsWinnLose?.interstitialOn1();
    }

    public void updateAllStatistic()
    {
        Write(foodTx1, food1); Write(woodTx1, wood1); Write(goldTx1, gold1); Write(kilsTx1, kils1); Write(unitsTx1, units1);
        Write(foodTx2, food2); Write(woodTx2, wood2); Write(goldTx2, gold2); Write(kilsTx2, kils2); Write(unitsTx2, units2);
        if (endGameTimeTx != null) endGameTimeTx.Text = "GAME TIME: " + Clock();
    }

    static void Write(Label? label, float value)
    {
        if (label != null) label.Text = Show.Float(value);
    }
}
