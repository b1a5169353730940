// Writes the save file again and again, for the test that kills it at random moments: starts over the
// data folder as the game does, then raises the coins by one and saves at a focus loss, over and over,
// saying on standard output which state it is about to write and which one it has written.
using HouseMiner.Testing;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: HouseMiner.SaveWriter <data folder>");
    return 2;
}
using var state = TestState.StartIn(args[0]);
var coins = state.Manager.CoinsCount;
Console.WriteLine($"loaded {coins}");
while (true)
{
    state.Manager.CoinsCount = ++coins;
    Console.WriteLine($"writing {coins}");
    state.LoseFocus();
    if (state.Manager.SaveProblem is { } problem)
    {
        Console.WriteLine($"failed: {problem.Reason}");
        return 1;
    }
    Console.WriteLine($"wrote {coins}");
}
