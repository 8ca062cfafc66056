using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Demos;

/// <summary>The shared dialogs over a scene: "DialogDemo" holds the confirm question, "HelpDemo" the QR help on
/// its second page, loaded through the asset loader from a freshly built page set.</summary>
internal static class DialogDemo
{
    public static void Register()
    {
        SceneManager.Register("DialogDemo", () => Build(false));
        SceneManager.Register("HelpDemo", () => Build(true));
    }

    private static void Build(bool help)
    {
        UIBuild.Canvas("SceneCanvas", null, 0).Image("Backdrop", At.Fill, new Color(0.35f, 0.6f, 0.55f));

        var system = new GameObject("System");
        var shared = SharedCanvasBuilder.Build(system.transform);
        var dialogs = SharedDialogsBuilder.Build(shared.dialogLayer);
        var driver = system.AddComponent<Driver>();
        driver.dialogs = dialogs;
        driver.help = help;
        if (!help) return;

        // the loader reads the QR help from a folder of this run; the switch row turns help on
        var folder = Path.Combine(Path.GetTempPath(), "kelva-help-demo-" + Environment.ProcessId) + "/";
        var set = HelpContent.Sets.First(s => s.Id == 104);
        var file = folder + "AssetBundles/" + HelpContent.BundlePath(set.Id);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, HelpContent.Bundle(set));
        system.AddComponent<FolderLoader>().folder = folder;
        var db = new GameObject("GameDB", typeof(GameDB)).GetComponent<GameDB>()!;
        db.transform.SetParent(system.transform, false);
        db.Import("GameDB-Setting", "id,key,param1,param2\n1,help_switch,1,0\n", MasterDB.SheetFormat.Csv);
    }

    /// <summary>A loader whose patch folder is the demo's and whose bundles are all present.</summary>
    private sealed class FolderLoader : AssetLoader
    {
        public string folder = "";
        protected override string PatchFolder => folder;
        protected override void FetchOnDemand(string patchName, Action<bool> done) => done(true);
    }

    /// <summary>Opens the dialog on the second frame; the help turns to its second page once loaded.</summary>
    private sealed class Driver : Behaviour
    {
        public SharedDialogsBuilder.Built? dialogs;
        public bool help;
        private int frame;
        private bool paged;

        protected override void Update()
        {
            if (dialogs is null) return;
            if (++frame == 2)
            {
                if (help) dialogs.help.Open(104, null, true);
                else dialogs.confirm.Open("確認", "このフィギュアをデッキから外しますか？", null, null, null, true, true);
            }
            if (help && !paged && dialogs.help.helpAsset is not null)
            {
                paged = true;
                dialogs.help.OnClickNext();
            }
        }
    }
}
