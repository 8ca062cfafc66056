namespace Kelva;

/// <summary>
/// How far the program's own preparation is (the content build at the first start): a bar in the terminal, and
/// the latest state for the window's start-up screen. Told from the preparing thread, read from the window's.
/// </summary>
internal sealed class StartupProgress
{
    private const int BarWidth = 30;

    private readonly object gate = new();
    private readonly bool live = !Console.IsErrorRedirected;
    private string line = "Getting the game ready";
    private float fraction = -1;
    private int lastTenth = -1;
    private bool barShown;

    /// <summary>The latest line and fraction (negative while the length of the work is not known).</summary>
    public (string line, float fraction) Now
    {
        get { lock (gate) return (line, fraction); }
    }

    /// <summary>Work of unknown length has begun.</summary>
    public void Begin(string what)
    {
        lock (gate)
        {
            EndBar();
            line = what;
            fraction = -1;
            Console.Error.WriteLine($"kelva: {what}...");
        }
    }

    /// <summary><paramref name="done"/> of <paramref name="total"/> steps of <paramref name="what"/> are done.</summary>
    public void Step(string what, int done, int total)
    {
        if (total <= 0) return;
        lock (gate)
        {
            line = $"{what} ({done} of {total})";
            fraction = done / (float)total;
            var percent = (int)(fraction * 100);
            if (live)
            {
                // one line, redrawn in place
                var filled = (int)(fraction * BarWidth);
                Console.Error.Write($"\rkelva: {what} [{new string('#', filled)}{new string('-', BarWidth - filled)}] {percent,3}% ({done}/{total})");
                barShown = true;
                if (done == total) EndBar();
            }
            else if (percent / 10 != lastTenth)
            {
                // a log file gets a line every tenth instead of a bar
                lastTenth = percent / 10;
                Console.Error.WriteLine($"kelva: {what} {percent}% ({done}/{total})");
            }
        }
    }

    private void EndBar()
    {
        if (!barShown) return;
        Console.Error.WriteLine();
        barShown = false;
    }
}
