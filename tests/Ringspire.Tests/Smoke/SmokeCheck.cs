namespace Ringspire.Tests.Smoke;

/// <summary>The outcome of one check on a screenshot.</summary>
public sealed record SmokeCheck(string Name, bool Passed, string Detail)
{
    public override string ToString() => $"{(Passed ? "PASS" : "FAIL")} smoke: {Name}: {Detail}";
}
