/*
 * Moves through Hidden, Opening, Display and Closing. Open and Close only start a move; Update
 * then calls the handler for the current state, which ends the move through Opened or Closed. Here
 * both handlers finish on their first call. A subclass that overrides them to take longer, as
 * Window does for its fade, must call Opened or Closed itself or the state never moves on.
 */
using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// The open-and-close state machine under every window, dialog and banner. The component's object stays
/// active; only the content it drives is switched, so the per-frame dispatch keeps running while hidden.
/// </summary>
public class Windowable : Behaviour
{
    public enum State { Hidden = 0, Opening = 1, Display = 2, Closing = 3 }

    [SerializeField] protected State m_state = State.Hidden;
    public string openSE = "";
    public string closeSE = "";

    /// <summary>
    /// Setting the state directly skips the sound and the rest of Open or Close; SystemMessage and
    /// TwoChoiceDialog use this to close quietly.
    /// </summary>
    public State state { get => m_state; set => m_state = value; }

    public bool isHidden => m_state == State.Hidden;
    public bool isOpening => m_state == State.Opening;
    public bool isDisplay => m_state == State.Display;
    public bool isClosing => m_state == State.Closing;
    public bool isOpen => m_state is State.Opening or State.Display;
    public bool isClose => m_state is State.Closing or State.Hidden;
    public bool isBusy => m_state is State.Opening or State.Closing;

    protected override void Awake() => Initialize();

    protected override void Start() { }

    protected override void Update()
    {
        // One handler runs per frame: when OpeningState calls Opened the state becomes Display,
        // but DisplayState first runs on the next Update.
        switch (m_state)
        {
            case State.Hidden: HiddenState(); break;
            case State.Opening: OpeningState(); break;
            case State.Display: DisplayState(); break;
            case State.Closing: ClosingState(); break;
        }
    }

    protected virtual void HiddenState() { }

    protected virtual void OpeningState() => Opened();

    protected virtual void DisplayState() { }

    protected virtual void ClosingState() => Closed();

    public virtual void Initialize() => m_state = State.Hidden;

    public virtual void Open()
    {
        m_state = State.Opening;
        PlaySound(openSE);
    }

    /// <summary>
    /// Goes back to Opening without the sound or the set-up a subclass adds to Open, such as Window
    /// switching its panel on.
    /// </summary>
    public virtual void Reopen() => m_state = State.Opening;

    public virtual void Opened() => m_state = State.Display;

    public virtual void Close()
    {
        m_state = State.Closing;
        PlaySound(closeSE);
    }

    public virtual void Closed() => m_state = State.Hidden;

    protected static void PlaySound(string name)
    {
        if (!string.IsNullOrEmpty(name)) AudioManager.PlaySE(name, 1f);
    }
}
