using Kelva.Engine;
using Kelva.Game.DevTools;
using Kelva.Game.Scenes;

namespace Kelva;

/// <summary>Registers every scene the program can start and names the one it starts with.</summary>
public static class Boot
{
    /// <summary>The engine's first scene: the start-up chain to the title.</summary>
    public const string FirstScene = "Initialize";

    public static void Register()
    {
        GameScenes.RegisterAll();
        DevToolScenes.RegisterAll();
        Demos.MediaDemo.Register();
        Demos.UIDemo.Register();
        Demos.FittingDemo.Register();
        Demos.WindowDemo.Register();
        Demos.TextDemo.Register();
        Demos.PatchDemo.Register();
        Demos.EffectDemo.Register();
        Demos.WidgetDemo.Register();
        Demos.DialogDemo.Register();
        Demos.OrbitDemo.Register();
        Demos.RewardDemo.Register();
        Demos.BlankDemo.Register();
        Demos.FillDemo.Register();
    }

    /// <summary>The scene to load for a name given on the command line: a game scene is entered on top of the
    /// persistent root; a tool scene too, once the tool start has brought up the content and the master data; any
    /// other registered scene (the makers' demos) loads as it is.</summary>
    public static string? Resolve(string? requested)
    {
        var name = requested ?? FirstScene;
        if (name != FirstScene && Array.IndexOf(GameScenes.Names, name) >= 0)
        {
            GameScenes.RegisterDirect(name);
            return "Boot" + name;
        }
        if (DevToolScenes.IsTool(name)) return DevToolScenes.RegisterStart(name);
        return SceneManager.IsRegistered(name) ? name : null;
    }
}
