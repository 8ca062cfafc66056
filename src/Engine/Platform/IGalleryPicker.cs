namespace Kelva.Engine;

/// <summary>The gallery picker: the player chooses up to a number of pictures; their file paths come back later
/// (an empty list when the player cancels).</summary>
public interface IGalleryPicker
{
    /// <summary>False when the picker cannot be opened; then no answer comes.</summary>
    bool OpenView(int max, Action<string[]> onPicked);
}
