using System.Numerics;
using Kestra.Core;

namespace Packages.Steering;

/// <summary>
/// The near sensor: the agents within <see cref="Radius"/> of its agent (it sits on a child of the agent,
/// by convention, or on the agent itself), refreshed once a frame from the world's <see cref="SteeringGrid"/>. One shared grid
/// costs far less than a trigger volume per agent and reports the same neighbours.
/// The owning agent itself is never reported.
/// </summary>
public sealed class ProximitySensor : Component
{
    // Made when someone first asks for the bodies: a crowd's separation reads only the positions.
    List<SteeringBody>? _neighbours;
    static readonly List<SteeringBody> NoNeighbours = new();
    readonly List<Vector3> _positions = new();
    SteeringBody? _self;
    SteeringGrid? _grid;
    long _frame = -1, _bodiesFrame = -1;

    public float Radius = 1.5f;

    /// <summary>This frame's neighbours; the list is reused, copy it to keep it.</summary>
    public IReadOnlyList<SteeringBody> Neighbours
    {
        get
        {
            Refresh();
            if (_bodiesFrame != _frame) RefreshBodies();
            return _neighbours ?? NoNeighbours;
        }
    }

    /// <summary>Where this frame's neighbours are, in the same order; reading these costs less than asking each body.</summary>
    public IReadOnlyList<Vector3> NeighbourPositions
    {
        get
        {
            Refresh();
            return _positions;
        }
    }

    protected override void OnWake()
    {
        _self = GetInParents<SteeringBody>();
        _grid = Owner.World.GetOrAddSystem<SteeringGrid>();
    }

    protected override void OnDisabled()
    {
        _neighbours?.Clear();
        _positions.Clear();
        _frame = _bodiesFrame = -1;
    }

    void Refresh()
    {
        if (!IsActiveAndEnabled || _grid == null)
        {
            _neighbours?.Clear();
            _positions.Clear();
            _frame = _bodiesFrame = -1;
            return;
        }
        long frame = Owner.World.Clock.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        // Separation reads only the positions; the bodies are gathered when someone asks for them, which
        // keeps a crowd's sensors from writing two lists each every frame.
        _grid.Query(Centre, Radius, _self, null, _positions);
    }

    void RefreshBodies()
    {
        _bodiesFrame = _frame;
        if (_frame < 0 || _grid == null) { _neighbours?.Clear(); return; }
        // Both lists again, so that they still match each other if the grid was rebuilt in between.
        _grid.Query(Centre, Radius, _self, _neighbours ??= new(), _positions);
    }

    // Centred on its agent: the sensor's own height above the agent's feet changes nothing on the ground plane.
    Vector3 Centre => _self != null ? _self.Position : Transform.Position;
}
