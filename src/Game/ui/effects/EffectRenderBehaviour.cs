/*
 * Prepares a particle system's material once and then refreshes its shader inputs for each camera.
 * Awake looks for a usable shader and records the outcome in mbCustomShader; OnWillRenderObject
 * does nothing unless that flag is set, so materials without a tagged shader are left alone. The
 * static helpers do the name matching and look shaders up by name.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>
/// Switches a particle system's material to the "(Custom)" twin of its shader when one exists, and then feeds
/// that shader the system's centre, scale and the drawing camera's matrices before each camera draws it.
/// </summary>
[TemplateComponent]
public class EffectRenderBehaviour : Behaviour, IWillRenderObject
{
    private const string CustomTag = "(Custom)";

    public bool mbCustomShader;

    protected override void Awake()
    {
        if (GetComponent<ParticleSystem>() is null) return;
        mbCustomShader = false;
        var renderer = GetComponent<ParticleSystemRenderer>();
        if (renderer is null) return;
        var material = renderer.material;
        if (!_isCustomShader(material.shader))
        {
            var custom = _getCustomShader(material.shader);
            // With no twin to be found, the material keeps its shader and the flag stays false.
            if (custom is null) return;
            material.shader = custom;
        }
        mbCustomShader = true;
    }

    public void OnWillRenderObject()
    {
        if (!mbCustomShader || GetComponent<ParticleSystem>() is null) return;
        var renderer = GetComponent<ParticleSystemRenderer>();
        var camera = Camera.current;
        if (renderer is null || camera is null) return;
        var material = renderer.material;
        material.SetVector("_Center", new Vector4(transform.position, 0f));
        material.SetVector("_Scaling", new Vector4(transform.lossyScale, 0f));
        // The view matrix belongs to the camera drawing now, so these values have to be written
        // again for each camera.
        var view = camera.worldToCameraMatrix;
        material.SetMatrix("_Camera", view);
        // A view matrix that cannot be inverted gives the identity instead of an unusable result.
        material.SetMatrix("_CameraInv", Matrix4x4.Invert(view, out var inverse) ? inverse : Matrix4x4.Identity);
        material.SetInt("_RenderType", (int)renderer.renderMode);
    }

    public static bool _isCustomShader(Shader? sh) => sh is not null && sh.name.Contains(CustomTag, StringComparison.Ordinal);

    public static Shader? _getCustomShader(Shader? sh) => sh is null ? null : Shader.Find(sh.name + CustomTag);

    /// <summary>
    /// Removes the tag from the name, so "Glow(Custom)" looks up "Glow"; a shader without the tag
    /// is returned as it is.
    /// </summary>
    public static Shader? _getNonCustomShader(Shader? sh)
    {
        if (sh is null) return null;
        return _isCustomShader(sh) ? Shader.Find(sh.name.Replace(CustomTag, "", StringComparison.Ordinal)) : sh;
    }
}
