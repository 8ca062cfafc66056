/*
 * Keeps values in a list with an index to the current one; Undo and Redo only move the index,
 * while Do cuts the list.
 */
namespace Kelva.Game.Core;

/// <summary>An undo and redo history of values.</summary>
public class Recorder<T>
{
    public readonly List<T> history = new();

    public Recorder() { }

    public Recorder(T value) => Init(value);

    /// <summary>Position of the current value; -1 while the history is empty.</summary>
    public int index { get; set; } = -1;

    public T current => history[index];
    public int count => history.Count;
    public T this[int position] => history[position];
    public bool canUndo => index > 0;
    public bool canRedo => index < count - 1;

    public void Init(T value)
    {
        history.Clear();
        history.Add(value);
        index = 0;
    }

    /// <summary>
    /// Values after the current one go first, which ends their redo: A, B, C at index 0 becomes A,
    /// D at index 1 after Do(D).
    /// </summary>
    public void Do(T value)
    {
        if (index + 1 < history.Count) history.RemoveRange(index + 1, history.Count - index - 1);
        history.Add(value);
        index++;
    }

    /// <summary>
    /// At the oldest value it stays and returns that value; an empty history throws.
    /// </summary>
    public T Undo()
    {
        if (canUndo) index--;
        return history[index];
    }

    public T Redo()
    {
        if (canRedo) index++;
        return history[index];
    }
}
