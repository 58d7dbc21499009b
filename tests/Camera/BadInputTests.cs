/*
 * Throws 300 random inputs at a whole match and then checks that the camera is still within its
 * limits. The seed fixes both the match and the input sequence, so a failing row can be replayed
 * exactly.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.CameraControl;

public class BadInputTests
{
    [Theory]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 3000, 200)]
    public void Any_taps_drags_pinches_wheel_and_buttons_in_any_order_never_throw(int seed, int width, int height)
    {
        var m = new Match(seed);
        m.World.Screen.Resize(width, height);
        var rnd = new Random(seed);
        // Points reach a fifth of the screen beyond each edge: at a width of 1280, x runs from
        // -256 to 1536.
        Vector2 P() => new((float)(rnd.NextDouble() * 1.4 - 0.2) * width, (float)(rnd.NextDouble() * 1.4 - 0.2) * height);
        var buttons = m.World.AllObjects.Select(o => o.Get<Button>()).OfType<Button>().ToList();
        for (int i = 0; i < 300; i++)
        {
            switch (rnd.Next(8))
            {
                case 0: m.Host.Tap(P()); break;
                case 1: m.Host.Drag(P(), P(), rnd.Next(1, 4)); break;
                case 2: m.Host.Pinch(P(), P(), P(), P()); break;
                case 3: m.Host.Scroll((float)(rnd.NextDouble() * 20 - 10)); break;
                case 4: m.Host.TwoFingerTap(P(), P()); break;
                case 5: if (buttons.Count > 0) buttons[rnd.Next(buttons.Count)].Click(); break;
                case 6: m.Host.Press(P()); break;   // pressed and never released, then anything else
                default:
                    var units = m.Villagers();
                    if (units.Count > 0) m.TapUnit(units[rnd.Next(units.Count)]);
                    break;
            }
        }
        // Half a second of frames lets unfinished gestures and movement play out before the limits
        // are checked.
        m.Host.Step(30);
        var p = m.Rig.Position;
        // A coordinate that became NaN fails here too, since it compares as less than the lower
        // bound.
        Assert.All(new[] { p.X, p.Y, p.Z }, v => Assert.InRange(v, -CameraMove.Bound, CameraMove.Bound));
        Assert.InRange(m.Camera.OrthographicSize, Values.View.ZoomMin, Values.View.ZoomMax);
    }
}
