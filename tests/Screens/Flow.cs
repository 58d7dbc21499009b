using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

/// <summary>The real scenes, headless, with a local advertising service whose settings a test chooses.</summary>
sealed class Flow
{
    public readonly HeadlessHost Host = new(global::PocketSiege.Game.Content.Scenes.Catalog());
    public readonly LocalAdvertising Ads;

    public Flow(string scene = MenuScene.Name, AdOutcome outcome = AdOutcome.Arrive, float latency = 1f)
    {
        Host.Device.FixedSecond = 0;
        Ads = LocalAdvertising.Install(Host.World, new LocalAdSettings { Outcome = outcome, Latency = latency, RewardSeconds = 3f });
        Host.Load(scene);
        Host.Step();
    }

    public World World => Host.World;
    public List<string> Log => Host.Device.LogLines;
    public string? Scene => World.SceneName;

    /// <summary>A live object by name, shown or hidden.</summary>
    public SceneObject Obj(string name) =>
        World.AllObjects.LastOrDefault(o => o.Name == name && !o.IsDestroyed) ?? throw new InvalidOperationException($"no object '{name}'");

    public T Get<T>(string name) where T : class => Obj(name).Get<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public bool Shown(string name) => Obj(name).ActiveInTree;

    public string Text(string name) => Get<Label>(name).Text;

    /// <summary>Clicks a button as the player would (nothing happens if it is hidden) and runs a frame.</summary>
    public void Click(string name)
    {
        Get<Button>(name).Click();
        Host.Step();
    }

    /// <summary>Clicks and runs the frames a scene load takes to be built and started.</summary>
    public void ClickAndLoad(string name)
    {
        Click(name);
        Host.Step(2);
    }

    public void Play() => ClickAndLoad(Widgets.PlayButton);

    public gameSetting? Setting => World.Find(Objects.Setting)?.Get<gameSetting>();

    public int SettingsObjects => World.AllObjects.Count(o => o.Name == Objects.Setting && !o.IsDestroyed);

    public allStatistic Stats => Get<allStatistic>(Objects.Scripts);

    public resources Res => Get<resources>(Objects.Scripts);

    public float TimeScale => World.Time.TimeScale;

    public void Wait(float realSeconds) => Host.StepSeconds(realSeconds);

    /// <summary>Presses a key for one frame.</summary>
    public void Key(Key k)
    {
        Host.Input.SetKey(k, true);
        Host.Step();
        Host.Input.SetKey(k, false);
    }
}
