namespace Kelva.Engine;

/// <summary>The desktop has no prompt to refuse: every request is granted unless the options deny it.</summary>
public sealed class DesktopPermissions(World world, PlatformOptions options) : PromptingPermissions(world)
{
    protected override bool Answer(string permission) => !options.DeniedPermissions.Contains(permission);
}
