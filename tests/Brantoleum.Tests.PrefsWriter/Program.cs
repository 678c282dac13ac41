using Brantoleum.Platform;

// Saves the preferences file at args[0] over and over until it is killed. Each save holds a counter, a float and
// a long text derived from the counter, so a reader can tell a whole file from a mix of two. Prints "ready" once
// the first save is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Brantoleum.Tests.PrefsWriter <prefs file>");
    return 2;
}

Prefs.Open(args[0]);
int counter = Prefs.GetInt("counter");

for (bool first = true; ; first = false)
{
    counter++;
    Prefs.SetInt("counter", counter);
    Prefs.SetFloat("half", counter * 0.5f);
    Prefs.SetString("text", TextFor(counter));
    Prefs.Save();

    if (first)
        Console.WriteLine("ready");
}

// Sizes from about 1 KB to 64 KB, so a save spans many writes and disk pages.
static string TextFor(int counter) => new string((char)('a' + counter % 26), 1000 + counter * 7919 % 64000) + counter;
