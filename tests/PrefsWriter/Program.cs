using Kelva.Engine;

// Saves preferences in a tight loop until killed; the crash test checks the file it leaves behind. With "behind",
// every other round's values are written behind, and reported once the write has ended.
var store = new PreferenceStore(args[0]);
var behind = args.Length > 1 && args[1] == "behind";
var payload = new string('x', 2000);
for (var i = 0; ; i++)
{
    using (behind && i % 2 == 0 ? store.WriteBehind() : null)
    {
        store.SetString("counter", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.SetString("payload", payload + i);
    }
    store.Flush();
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
