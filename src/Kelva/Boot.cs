using Kelva.Engine;

namespace Kelva;

/// <summary>Registers every scene the program can start.</summary>
internal static class Boot
{
    public static void Register()
    {
        SceneManager.Register("Empty", () => new GameObject("SceneEmpty"));
        Demos.MediaDemo.Register();
        Demos.UiDemo.Register();
        Demos.TextDemo.Register();
    }
}
