using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The match settings chosen in the menu: difficulty, map style and both players' colours. Its object "setting" is
/// made persistent so that the match finds it; leaving the match destroys it and the next menu brings a fresh one.
/// </summary>
[Hashed("blue1p", "blue2p", "color1plNr", "color2plNr", "Warlord", "easy", "green1p", "green2p", "hard", "mapDesert", "mapForest", "medium", "players2", "players3", "players4", "red1p", "red2p", "sandbox"), NotHashed(Because.Looks, "color1", "color2", "difficultyTx", "mapSizeTx", "mapStyleTx", "playesrsTx", "victoryTx")]
public sealed class gameSetting : Behaviour
{
    public bool players2;
    public bool players3;
    public bool players4;
    public Image? color1;
    public Image? color2;
    public bool sandbox;
    public bool easy;
    public bool medium;
    public bool hard;
    /// <summary>The fifth difficulty: an opponent that keeps recruiting, attacks in waves, defends and rebuilds.</summary>
    public bool Warlord;
    public bool mapForest;
    public bool mapDesert;
    byte color1plNr;
    byte color2plNr;
    public bool blue1p;
    public bool red1p;
    public bool green1p;
    public bool blue2p;
    public bool red2p;
    public bool green2p;
    public Label? playesrsTx;
    public Label? difficultyTx;
    public Label? mapStyleTx;
    public Label? mapSizeTx;
    public Label? victoryTx;

    // A settings object left over from before (a scene load that did not pass through the way back to the menu)
    // would be found first by name. It goes as soon as the fresh one is loaded: every load hook of a scene runs before
    // any start hook, so no reader that looks the settings up when it starts can find the old one.
    protected override void OnLoad() => DropOlderSettings();

    protected override void OnStart()
    {
        World.MakePersistent(sceneObject);
        resetAll();
    }

    void DropOlderSettings()
    {
        var older = World.AllObjects.Where(o => o != sceneObject && o.Name == sceneObject.Name && o.Get<gameSetting>() != null).ToList();
        foreach (var o in older) World.DestroyNow(o);
    }

    public void resetAll()
    {
        players2 = true;
        players3 = false;
        players4 = false;
        color1plNr = 1;
        color2plNr = 2;
        colorUnitCheck();
        piaskownica();
        mapForestOn();
        SetText(playesrsTx, "2 Players");
        SetText(mapSizeTx, "Small");
        SetText(victoryTx, "Destroy City Center");
    }

    /// <summary>Player 1 takes the next colour, passing over player 2's.</summary>
    public void color1player()
    {
        color1plNr = OwnerColors.Next(color1plNr);
        if (color1plNr == color2plNr) color1plNr = OwnerColors.Next(color1plNr);
        colorUnitCheck();
    }

    /// <summary>Player 2 takes the next colour, even player 1's.</summary>
    public void color2player()
    {
        color2plNr = OwnerColors.Next(color2plNr);
        colorUnitCheck();
    }

    void colorUnitCheck()
    {
        blue1p = color1plNr == 1;
        red1p = color1plNr == 2;
        green1p = color1plNr == 3;
        blue2p = color2plNr == 1;
        red2p = color2plNr == 2;
        green2p = color2plNr == 3;
        if (color1 != null) color1.Color = OwnerColors.Swatch(color1plNr);
        if (color2 != null) color2.Color = OwnerColors.Swatch(color2plNr);
    }

    public void piaskownica() => Difficulty(true, false, false, false, "Sandbox");

    public void latwy() => Difficulty(false, true, false, false, "Easy");

    public void sredni() => Difficulty(false, false, true, false, "Medium");

    public void trudny() => Difficulty(false, false, false, true, "Hard");

    /// <summary>The warlord difficulty: the four others cleared.</summary>
    public void WarlordOn()
    {
        Difficulty(false, false, false, false, "Warlord");
        Warlord = true;
    }

    void Difficulty(bool s, bool e, bool m, bool h, string caption)
    {
        Warlord = false;
        sandbox = s;
        easy = e;
        medium = m;
        hard = h;
        SetText(difficultyTx, caption);
    }

    public void mapForestOn()
    {
        mapForest = true;
        mapDesert = false;
        SetText(mapStyleTx, "Forest");
    }

    public void mapDesertOn()
    {
        mapForest = false;
        mapDesert = true;
        SetText(mapStyleTx, "Desert");
    }

    static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
