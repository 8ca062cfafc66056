namespace Kelva.Engine;

/// <summary>Holds the mesh a mesh renderer draws; the own mesh is a copy made on first access.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private bool ownMade;

    public Mesh? sharedMesh
    {
        get => shared;
        set { shared = value; ownMade = false; }
    }

    /// <summary>This object's own copy of the mesh, so edits reach no other object.</summary>
    public Mesh mesh
    {
        get
        {
            if (!ownMade || shared is null)
            {
                shared = shared is null ? new Mesh() : shared.Copy();
                ownMade = true;
            }
            return shared;
        }
        set { shared = value; ownMade = true; }
    }
}
