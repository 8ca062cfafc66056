namespace Kelva.Engine;

/// <summary>Per-renderer overrides of material values; they win over the material's own without copying it.</summary>
public sealed class MaterialPropertyBlock : ShaderValues
{
    public bool isEmpty => floats.Count + ints.Count + vectors.Count + matrices.Count + floatArrays.Count + textures.Count == 0;
}
