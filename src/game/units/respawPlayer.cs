using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The player's start place: puts the player's city centre at one of eight places, chosen by the wall clock's second.</summary>
[Hashed("czas", "thisRespaw"), NotHashed(Because.Link, "cityCenterToRespaw", "resp1", "resp2", "resp3", "resp4", "resp5", "resp6", "resp7", "resp8")]
public sealed class respawPlayer : Behaviour
{
    public SceneObject? resp1;
    public SceneObject? resp2;
    public SceneObject? resp3;
    public SceneObject? resp4;
    public SceneObject? resp5;
    public SceneObject? resp6;
    public SceneObject? resp7;
    public SceneObject? resp8;
    SceneObject? thisRespaw;
    public Template? cityCenterToRespaw;
    public int czas;

    /// <summary>The place that was chosen.</summary>
    public SceneObject? Chosen => thisRespaw;

    protected override void OnStart()
    {
        int s = Services.Device.WallClockSecond;
        czas = PlaceNumber(s);
        thisRespaw = czas switch
        {
            0 or 1 => resp1,
            2 => resp2,
            3 => resp3,
            4 => resp4,
            5 => resp5,
            6 => resp6,
            7 => resp7,
            _ => resp8,
        };
        if (thisRespaw != null && cityCenterToRespaw != null)
            Instantiate(cityCenterToRespaw, thisRespaw.Position, thisRespaw.Rotation);
    }

    /// <summary>The place number 0 to 8 for a second of the minute.</summary>
    public static int PlaceNumber(int second) => second switch
    {
        <= 8 => Math.Max(0, second),
        <= 16 => second - 8,
        <= 24 => second - 16,
        <= 32 => second - 24,
        <= 40 => second - 32,
        <= 48 => second - 40,
        <= 56 => second - 48,
        _ => Math.Min(second, 59) - 55,
    };
}
