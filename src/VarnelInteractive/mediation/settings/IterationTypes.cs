namespace VarnelInteractive.Lumora;

/// <summary>
/// How a placement walks its networks: every request from the first (<see cref="Sequential"/>), or each
/// request one network further on (<see cref="RoundRobin"/>). The server sends the numbers.
/// </summary>
public enum IterationTypes
{
    Sequential = 0,
    RoundRobin = 1,
}
