using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// Releases the level's flock at "GO" and then drops a hazard every <see cref="LevelsData.SpawnTime"/>
/// seconds: two rocks over the field, then a stick of dynamite from the edge, and again. A turn that
/// finds the previous rock still in play is lost. Spawning goes on until the scene is left. Hazards
/// come from the <see cref="ObjectPool"/> and go back to it when they are done, so a running level
/// builds nothing.
/// </summary>
public sealed class SpawnManager : Component
{
    /// <summary>How far below a rock its warning marker lies, and how far along the depth axis it is moved.</summary>
    public const float WarningDrop = 20.35f;
    public const float WarningDepthShift = 1f;

    public const float RockHangTime = 1f;
    public const float RockMass = 100f;
    public const float RockDrag = 1.2f;
    public const float DynamiteMass = 2f;
    public const int MinThrowForce = 250;
    public const int MaxThrowForce = 550;

    public static SpawnManager? instance { get; set; }

    public ObjectTemplate[] spawanObject = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] warningObjects = Array.Empty<ObjectTemplate>();
    public float spawnTime = 8f;
    public SceneObject[] spawnPoints = Array.Empty<SceneObject>();
    public SceneObject[] bombSpawnPoints = Array.Empty<SceneObject>();
    public bool isSheepNear;
    public ObjectTemplate[] BombObj = Array.Empty<ObjectTemplate>();
    public SceneObject? spawnObj;
    public SceneObject? sheep;
    public SceneObject[] SheepSpawnPoints = Array.Empty<SceneObject>();
    public int count;
    public bool isGroundHit;
    public int speed = 3;
    public int currentlevel;
    public int lastRandomNumber;

    bool _reportedMissing;
    // Rocks waiting to fall, oldest first, with the use each was taken for; each release call takes one.
    readonly Queue<(SceneObject Rock, int Use)> _hanging = new();
    Action? _releaseNext;

    protected override void OnBegin()
    {
        instance = this;
        currentlevel = SaveData.Instance?.Level ?? 0;
    }

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the repeating spawn (first after one interval) and creates the flock.</summary>
    public void SpawnStart()
    {
        var level = CurrentLevelData();
        if (level == null) return;
        float interval = level.SpawnTime > 0 ? level.SpawnTime : spawnTime;
        // One of each hazard is built now, while the counter says "GO", rather than on its first turn.
        foreach (var t in spawanObject) ObjectPool.Prepare(t);
        foreach (var t in BombObj) ObjectPool.Prepare(t);
        if (warningObjects.Length > 0) ObjectPool.Prepare(warningObjects[0]);
        CallRepeating(Spawn, interval, interval);
        SheepSpawn();
    }

    /// <summary>Creates the level's flock where its template places it.</summary>
    public void SheepSpawn()
    {
        var level = CurrentLevelData();
        if (level?.sheepGroup == null)
        {
            Log.Error("SpawnManager: level " + currentlevel + " has no flock template; no sheep released");
            return;
        }
        SceneObject.Create(level.sheepGroup);
    }

    /// <summary>A uniform integer in [min, max) other than the last one drawn.</summary>
    public int generateRandomNumber(int min, int max)
    {
        // With fewer than two values to choose from "a different one" may not exist.
        if (max - min < 2)
        {
            lastRandomNumber = min;
            return min;
        }
        int n;
        do n = RandomSource.Range(min, max);
        while (n == lastRandomNumber);
        lastRandomNumber = n;
        return n;
    }

    LevelsData? CurrentLevelData()
    {
        var levels = ORV_GamePlay.instance?.Levels;
        if (levels == null || levels.Length == 0)
        {
            Log.Error("SpawnManager: no level table; nothing spawns");
            return null;
        }
        if (currentlevel < 0 || currentlevel >= levels.Length)
        {
            int clamped = Math.Clamp(currentlevel, 0, levels.Length - 1);
            Log.Error("SpawnManager: level " + currentlevel + " is not in the level table; playing level " + clamped);
            currentlevel = clamped;
        }
        return levels[currentlevel];
    }

    /// <summary>One hazard turn.</summary>
    internal void Spawn()
    {
        if (ObjectPool.InPlay(spawnObj)) return;

        if (spawnPoints.Length == 0 || spawanObject.Length == 0 || bombSpawnPoints.Length == 0 || BombObj.Length == 0 || warningObjects.Length == 0)
        {
            if (!_reportedMissing) Log.Error("SpawnManager: hazard templates or points are missing; no hazards spawn");
            _reportedMissing = true;
            return;
        }

        // Every turn draws all five, whichever hazard it drops, so the random sequence is the same for both.
        int point = RandomSource.Range(0, spawnPoints.Length);
        int rock = RandomSource.Range(0, spawanObject.Length);
        int throwPoint = RandomSource.Range(0, bombSpawnPoints.Length);
        int force = RandomSource.Range(MinThrowForce, MaxThrowForce);
        int bomb = RandomSource.Range(0, BombObj.Length);

        count++;
        Hazards.Turn(count).Drop(this, new Hazards.Draw(point, rock, throwPoint, force, bomb));
        if (count >= Hazards.Round.Length) count = 0;
    }

    internal void ThrowDynamite(Hazards.Draw d)
    {
        var at = bombSpawnPoints[d.ThrowPoint].Transform;
        var dynamite = ObjectPool.Take(BombObj[d.Bomb], at.Position, at.Rotation);
        var body = dynamite.Get<RigidBody>() ?? dynamite.Add<RigidBody>();
        body.AddForce(dynamite.Transform.Forward * d.Force);
        body.Mass = DynamiteMass;
    }

    internal void DropRock(Hazards.Draw d)
    {
        var drop = spawnPoints[d.Point].Transform;
        var stone = ObjectPool.Take(spawanObject[d.Rock], drop.Position, drop.Rotation);
        spawnObj = stone;
        var markAt = stone.Transform.Position - new Vector3(0, WarningDrop, 0) + new Vector3(0, 0, WarningDepthShift);
        ObjectPool.Take(warningObjects[0], markAt, Rotations.FromEuler(0, 180, 0));
        _hanging.Enqueue((stone, UseOf(stone)));
        CallLater(_releaseNext ??= ReleaseNext, RockHangTime);
    }

    static int UseOf(SceneObject obj) => obj.Get<PooledObject>()?.Uses ?? 0;

    void ReleaseNext()
    {
        if (_hanging.Count == 0) return;
        var (rock, use) = _hanging.Dequeue();
        // Gone, or already back in the pool and out again for a later turn: not this call's rock.
        if (!ObjectPool.InPlay(rock) || UseOf(rock) != use) return;
        var body = rock.Get<RigidBody>() ?? rock.Add<RigidBody>();
        body.Enabled = true;
        body.Mass = RockMass;
        body.FreezeRotationX = body.FreezeRotationY = body.FreezeRotationZ = true;
        body.Drag = RockDrag;
    }
}
