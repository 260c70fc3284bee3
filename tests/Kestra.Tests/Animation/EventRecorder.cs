/*
 * Notes the name and frame number of each clip event, in order of arrival, so that tests can check
 * both how often and exactly when it fired.
 */
using Kestra.Core;
using Kestra.Time;

namespace Kestra.Tests.Animation;

/// <summary>Receives clip events and writes down the frame each one arrived in.</summary>
sealed class EventRecorder : Component
{
    public List<(string Operation, long Frame)> Calls { get; } = new();

    public int CountOf(string operation) => Calls.Count(c => c.Operation == operation);
    public long[] FramesOf(string operation) => Calls.Where(c => c.Operation == operation).Select(c => c.Frame).ToArray();

    void Note(string op) => Calls.Add((op, GameTime.FrameCount));

    /// <summary>
    /// The controller finds receivers by name, so these method names must match the event names in
    /// the clips.
    /// </summary>
    public void OnHit() => Note(nameof(OnHit));
    public void OnAttackEnd() => Note(nameof(OnAttackEnd));
    public void OnFadeCompleted() => Note(nameof(OnFadeCompleted));
    public void OnLoopStart() => Note(nameof(OnLoopStart));
    public void OnLoopMiddle() => Note(nameof(OnLoopMiddle));
}
