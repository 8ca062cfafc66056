using Kelva.Engine;

// Saves preferences in a tight loop until killed; the crash test checks the file it leaves behind.
var store = new PreferenceStore(args[0]);
var payload = new string('x', 2000);
for (var i = 0; ; i++)
{
    store.SetString("counter", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    store.SetString("payload", payload + i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
