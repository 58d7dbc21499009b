using System.Reflection;
using PocketSiege.Desktop.Drawing;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

/// <summary>
/// The contract between the game's animation driver and the window's part animation: every parameter a unit's
/// behaviours set is read by the part animation and every parameter it reads is set by some unit; every joint
/// a model gives is one the animation knows, and every joint it moves is given by some model.
/// </summary>
public class AnimationContractTests
{
    static string[] Constants(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    static List<SceneObject> Units(World w)
    {
        var units = new List<SceneObject>();
        w.Build(() =>
        {
            w.Create(Objects.Scripts).Add<resources>();
            foreach (var row in UnitTable.Rows) units.Add(w.Instantiate(Templates.Unit(row.Kind), Vector3.Zero, Quaternion.Identity));
        });
        w.Step(1 / 60f);
        return units;
    }

    static void Descendants(SceneObject o, List<SceneObject> into)
    {
        foreach (var c in o.Children) { into.Add(c); Descendants(c, into); }
    }

    [Fact]
    public void Every_parameter_set_is_read_and_every_parameter_read_is_set()
    {
        var w = new World();
        var units = Units(w);
        var set = new HashSet<string>();
        var read = new HashSet<string>();
        var parts = new PartAnimation();
        foreach (var u in units)
        {
            var driver = u.Get<animeXD>()!;
            var anim = driver.anim!;
            anim.ReadLog = read;
            var renderers = new List<MeshRenderer>();
            var all = new List<SceneObject>();
            Descendants(u, all);
            foreach (var o in all) o.GetAll(renderers);

            // everything the unit's behaviours do to its model: walk, strike, carry each load, stop
            void Draw()
            {
                foreach (var r in renderers) parts.Place(r, out _, out _);
                parts.Advance(0.1f);
            }
            u.Position += new Vector3(0.5f, 0, 0);
            w.Step(0.1f);
            Draw();
            driver.AttackOn();
            Draw();
            driver.AttackOff();
            driver.resourcesFoodOn();
            driver.resourcesWoodOn();
            driver.resourcesGoldOn();
            Draw();
            driver.allResourcesOff();
            Draw();
            set.UnionWith(anim.ParameterNames);
        }
        Assert.Equal(set.Order(), read.Order());
        Assert.Equal(Constants(typeof(Vocabulary.AnimParams)).Order(), set.Order());
    }

    [Fact]
    public void Every_joint_is_given_by_some_model_and_known_to_the_part_animation()
    {
        var w = new World();
        var given = new HashSet<string>();
        foreach (var row in UnitTable.Rows)
        {
            var model = Models.Unit(w, row.Kind, w.Create(row.Kind.ToString())).Root;
            var all = new List<SceneObject> { model };
            Descendants(model, all);
            given.UnionWith(all.Select(o => o.Name));
        }
        var joints = Constants(typeof(Vocabulary.Joints));
        Assert.All(joints, j => Assert.Contains(j, given));
        // the body and the horse are found by name for the skin and the mounted stride; every other joint moves
        Assert.All(joints.Except(new[] { Joints.Body, Joints.Horse }), j => Assert.NotEqual(PartAnimation.Role.None, PartAnimation.RoleOf(j)));
        // and nothing the part animation moves is missing from the vocabulary
        var moved = Enum.GetValues<PartAnimation.Role>().Where(r => r != PartAnimation.Role.None);
        Assert.All(moved, r => Assert.Contains(joints, j => PartAnimation.RoleOf(j) == r));
    }
}
