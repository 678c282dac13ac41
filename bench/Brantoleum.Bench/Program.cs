using System.Globalization;
using Brantoleum.Bench;

// The game's performance figures, each against its goal, in one run:
//   game [--quick]        settle, sleep, headless speed, window frame cost against a bare scene, allocation, start, memory
//   parts [--pairs 3]     what each part of the play picture costs the window's frame
//   soak [--minutes 60]   resident memory of the game in its window, minute by minute, with the built-in player
//   child ...             one window run in a process of its own (started by the two above)
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
string mode = args.Length > 0 ? args[0] : "game";
string[] rest = args.Length > 0 ? args[1..] : [];
return mode switch
{
    "game" => GameBench.Run(rest.Contains("--quick")),
    "parts" => GameBench.Parts((int)Option(rest, "--pairs", 3)),
    "soak" => GameBench.Soak(Option(rest, "--minutes", 60)),
    "child" => GameBench.Child(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Brantoleum.Bench [game [--quick] | parts [--pairs N] | soak [--minutes N]]");
    return 2;
}

static double Option(string[] a, string name, double fallback)
{
    int i = Array.IndexOf(a, name);
    return i >= 0 && i + 1 < a.Length ? double.Parse(a[i + 1], CultureInfo.InvariantCulture) : fallback;
}
