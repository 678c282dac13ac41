using Brantoleum.RankProtocol;

namespace Brantoleum.RankServer.Protocol;

/// <summary>Ends a request with an "error" answer: thrown where a request is found invalid, caught at the endpoint.</summary>
public sealed class RankRequestException(RankError error, string reason) : Exception(reason)
{
    /// <summary>The code answered in "error".</summary>
    public RankError Error { get; } = error;
}
