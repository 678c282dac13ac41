using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brantoleum.Tests;

/// <summary>
/// A test that opens a real window; skipped with its reason when there is no display. It carries the trait
/// Kind=Window: raylib cannot be trusted to open a second window in one process (under Xvfb the reopen now and then
/// brings the process down), so the test script runs each such test in a process of its own and the rest without them.
/// </summary>
[TraitDiscoverer("Brantoleum.Tests.WindowTraitDiscoverer", "Brantoleum.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute, ITraitAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run the tests under xvfb-run";
    }
}

/// <summary>Gives every <see cref="DisplayFactAttribute"/> test the trait Kind=Window.</summary>
public sealed class WindowTraitDiscoverer : ITraitDiscoverer
{
    public const string Name = "Kind", Value = "Window";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) => [new(Name, Value)];
}
