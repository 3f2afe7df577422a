namespace Elemancer.Engine.Animation;

/// <summary>A controller with names resolved to indexes and events in time order, built once per controller.</summary>
internal sealed class ControllerGraph
{
    public ControllerGraph(AnimatorController controller)
    {
        Problems = controller.Check();
        States = controller.States;
        Parameters = controller.Parameters;
        if (Problems.Count > 0)
        {
            return;
        }

        for (int i = 0; i < States.Length; i++)
        {
            StateIndex[States[i].Name] = i;
        }

        for (int i = 0; i < Parameters.Length; i++)
        {
            ParameterIndex[Parameters[i].Name] = i;
        }

        Events = [.. States.Select(s => s.Events.OrderBy(e => e.Time).ToArray())];
        DefaultState = controller.DefaultState.Length == 0 ? 0 : StateIndex[controller.DefaultState];
        var from = States.Select(_ => new List<Edge>()).ToArray();
        var any = new List<Edge>();
        foreach (AnimatorTransition t in controller.Transitions)
        {
            var edge = new Edge(
                StateIndex[t.To],
                t.Trigger is null ? -1 : ParameterIndex[t.Trigger],
                t.Bool is null ? -1 : ParameterIndex[t.Bool],
                t.BoolValue,
                t.OnEnd,
                t.Crossfade);
            (t.From == AnimatorController.AnyState ? any : from[StateIndex[t.From]]).Add(edge);
        }

        FromAny = [.. any];
        FromState = [.. from.Select(l => l.ToArray())];
    }

    /// <summary>Inconsistencies of the controller; when there are any, the rest is empty and animators do not run it.</summary>
    public IReadOnlyList<(string Path, string Problem)> Problems { get; }

    public AnimatorState[] States { get; }

    public AnimatorParameter[] Parameters { get; }

    public Dictionary<string, int> StateIndex { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);

    /// <summary>Each state's events, sorted by time.</summary>
    public AnimationEvent[][] Events { get; } = [];

    public int DefaultState { get; }

    public Edge[] FromAny { get; } = [];

    public Edge[][] FromState { get; } = [];

    /// <summary>A transition with its names resolved; -1 for a condition it does not have.</summary>
    internal readonly record struct Edge(int To, int Trigger, int Bool, bool BoolValue, bool OnEnd, float Crossfade);
}
