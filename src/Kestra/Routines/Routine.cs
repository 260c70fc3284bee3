/*
 * Holds the state of one started iterator: a stack with the innermost body on top, and the wait
 * that RoutineRunner records and tests; as an ICompletion, a routine can itself be yielded and
 * waited on.
 */
using System.Collections;
using Kestra.Core;

namespace Kestra.Routines;

/// <summary>A running routine: an iterator the world resumes when its wait is over.</summary>
public sealed class Routine : ICompletion
{
    internal enum WaitKind { None, NextFrame, Game, Real, Condition, Completion, Nested }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double Until;
    internal Func<bool>? Condition;
    internal ICompletion? Awaited;
    /// <summary>
    /// Rewritten at each yield, so NextFrame counts from the latest one.
    /// </summary>
    internal long StartedFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    public bool IsDone => !IsRunning;
}
