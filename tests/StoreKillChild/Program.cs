// Writes ever-increasing values to a preference store until killed.
// Usage: StoreKillChild <directory>
// Round n sets counter = n, half = n / 2, "slot <n % 12>" = n and the odd key = -n, carrying
// on from the counter already in the store. Every 7th round it calls Save() and then prints
// "saved n", so everything up to round n is acknowledged as durable.
using Brintel.Engine.Storage;

const int SaveEvery = 7;
const int Slots = 12;

using var store = FilePreferenceStore.Open(args[0], line => Console.Error.WriteLine(line));
var stdout = Console.Out;

for (int n = store.GetInt("counter") + 1; ; n++)
{
    store.SetInt("counter", n);
    store.SetFloat("half", n / 2f);
    store.SetInt($"slot {n % Slots}", n);
    store.SetFloat("odd key = \"x\"\n\u00e9\u6f22", -n);
    if (n % SaveEvery == 0)
    {
        store.Save();
        stdout.WriteLine($"saved {n}");
        stdout.Flush();
    }
}
