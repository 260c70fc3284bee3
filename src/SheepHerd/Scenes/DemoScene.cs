using System.Globalization;
using System.Numerics;
using Kestra.Audio;
using Kestra.Core;
using Kestra.Input;
using Kestra.Physics;
using Kestra.Platform;
using Kestra.Rendering;
using Kestra.Scenes;
using Kestra.Time;
using Kestra.UI;

namespace SheepHerd.Scenes;

/// <summary>
/// "Demo": a small scene that exercises the engine end to end. A fenced field, boxes that drop from
/// the sky and log their contacts, a capsule walked with WASD, the arrows or a gamepad (Space or the
/// south button jumps), a button, a slider and a toggle on a canvas, a looping synthesised tune, a
/// camera that follows the capsule and a sun. Runs in the window and headless.
/// <para>
/// Its own option, "--demo-meshes N", adds N sheep-sized merged meshes that share one mesh (the
/// drawing benchmark); the engine's "--fps 0" lets it run as fast as the machine allows.
/// </para>
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    const float FieldSize = 30f;
    const int MaxBoxes = 10;

    /// <summary>The demo's command-line option; the program hands it to the host.</summary>
    public static readonly System.CommandLine.Option<int> MeshesOption =
        HostOption.Int("--demo-meshes", "N", "demo scene: add N sheep-sized meshes sharing one mesh (draw benchmark)", 0, 0, 5000);

    public static void Register() => SceneDirector.Register(Name, Build);

    static void Build()
    {
        int meshes = GameHost.Options?.Get(MeshesOption) ?? 0;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(55f, -35f, 0f);
        sun.Add<SunLight>();

        BuildField();
        var player = BuildPlayer();
        var camera = new SceneObject("Camera");
        camera.Add<CameraView>().FieldOfView = 55f;
        var follow = camera.Add<CameraFollow>();
        follow.Target = player.Transform;
        // The drawing benchmark wants every sheep in view; the walk wants the capsule close.
        follow.Offset = meshes > 0 ? new Vector3(0f, 22f, -24f) : new Vector3(0f, 7f, -11f);
        follow.FollowTarget = meshes == 0;

        var dropper = new SceneObject("Boxes").Add<BoxDropper>();
        dropper.Player = player.Transform;

        var music = new SceneObject("Tune").Add<AudioSource>();
        music.Clip = ToneSynth.Sequence("DemoTune", "C4 E4 G4 E4 F4 A4 C5 A4 G4:2 E4 D4 C4:2 R:2", 220, Waveform.Triangle, volume: 0.3f);
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();

        BuildCanvas(dropper, music, player.Get<PlayerWalk>()!);
        if (meshes > 0) BuildFlock(meshes);
        Log.Info("Demo ready: " + meshes + " extra meshes");
    }

    static void BuildField()
    {
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(FieldSize, 1f, FieldSize);
        var view = ground.Add<MeshView>();
        view.Mesh = new MeshBuilder()
            .Box(new Vector3(FieldSize, 1f, FieldSize), new Rgba(0.42f, 0.68f, 0.33f))
            .Build("DemoField");
        view.CastsShadow = false;

        var fenceMesh = new MeshBuilder()
            .Box(new Vector3(FieldSize, 0.12f, 0.12f), new Rgba(0.55f, 0.38f, 0.22f), at: new Vector3(0f, 0.35f, 0f))
            .Box(new Vector3(FieldSize, 0.12f, 0.12f), new Rgba(0.55f, 0.38f, 0.22f), at: new Vector3(0f, 0.75f, 0f))
            .Build("DemoFence");
        for (int side = 0; side < 4; side++)
        {
            var fence = new SceneObject("Fence" + side);
            float yaw = side * 90f;
            fence.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
            fence.Transform.Position = Vector3.Transform(new Vector3(0f, 0f, FieldSize * 0.5f), fence.Transform.Rotation);
            var c = fence.Add<BoxCollider>();
            c.Size = new Vector3(FieldSize, 1.2f, 0.3f);
            c.Center = new Vector3(0f, 0.6f, 0f);
            var v = fence.Add<MeshView>();
            v.Mesh = fenceMesh;
            v.CastsShadow = false;
        }
    }

    static SceneObject BuildPlayer()
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(0f, 1f, -3f);
        var mover = player.Add<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        player.Add<MeshView>().Mesh = new MeshBuilder()
            .Capsule(0.4f, 1.8f, new Rgba(0.95f, 0.55f, 0.2f))
            // A visor on the front so the facing shows.
            .Box(new Vector3(0.5f, 0.16f, 0.12f), new Rgba(0.15f, 0.2f, 0.3f), at: new Vector3(0f, 0.45f, 0.36f))
            .Build("DemoCapsule");
        player.Add<PlayerWalk>();
        return player;
    }

    static void BuildCanvas(BoxDropper dropper, AudioSource music, PlayerWalk walk)
    {
        var canvas = UiBuild.Canvas("DemoCanvas");
        var topLeft = new Vector2(0f, 1f);
        UiBuild.Label(canvas, "Title", "Kestra engine demo", 48f, new Vector2(330f, -50f), new Vector2(620f, 70f),
            Rgba.White, TextAlignment.Left, topLeft).Bold = true;
        var status = UiBuild.Label(canvas, "Status", "", 30f, new Vector2(330f, -110f), new Vector2(620f, 50f),
            new Rgba(1f, 1f, 1f, 0.9f), TextAlignment.Left, topLeft);
        UiBuild.Label(canvas, "Help", "WASD / arrows / stick: walk    Space: jump    F3: stats    F11: fullscreen", 26f,
            new Vector2(0f, 40f), new Vector2(1400f, 40f), new Rgba(1f, 1f, 1f, 0.85f), TextAlignment.Center, new Vector2(0.5f, 0f));

        var panel = UiBuild.Panel(canvas, "Controls", new Vector2(0.72f, 0.05f), new Vector2(0.98f, 0.42f), new Rgba(0f, 0f, 0f, 0.35f));
        UiBuild.Button(panel, "DropBox", "Drop a box", new Vector2(0f, 110f), new Vector2(380f, 90f), fontSize: 36f)
            .Clicked.Add(dropper.DropBox);
        UiBuild.Label(panel, "VolumeLabel", "Volume", 30f, new Vector2(-120f, 10f), new Vector2(160f, 50f), Rgba.White, TextAlignment.Left);
        var volume = UiBuild.Slider(panel, "Volume", new Vector2(70f, 10f), new Vector2(260f, 44f), value: music.Volume);
        volume.Changed.Add(v =>
        {
            music.Volume = v;
            Log.Info("Demo: volume " + v.ToString("0.00", CultureInfo.InvariantCulture));
        });
        var toggle = UiBuild.Toggle(panel, "Music", "Music", new Vector2(0f, -100f), new Vector2(300f, 56f), isOn: true);
        toggle.Changed.Add(on =>
        {
            if (on) { if (music.IsPaused) music.UnPause(); else music.Play(); }
            else music.Pause();
            Log.Info("Demo: music " + (on ? "on" : "off"));
        });

        var hud = canvas.Add<StatusLine>();
        hud.Label = status;
        hud.Walk = walk;
        hud.Boxes = dropper;
    }

    /// <summary>Sheep-sized meshes in a grid, one shared mesh, swaying so that transforms change every frame.</summary>
    static void BuildFlock(int count)
    {
        var wool = new Rgba(0.95f, 0.94f, 0.88f);
        var skin = new Rgba(0.2f, 0.17f, 0.16f);
        // About 160 triangles: under a software renderer the triangle count is what a flock costs.
        var b = new MeshBuilder()
            .Sphere(0.42f, wool, at: new Vector3(0f, 0.6f, 0f), scale: new Vector3(1f, 0.85f, 1.3f), segments: 8, rings: 5)
            .Sphere(0.2f, skin, at: new Vector3(0f, 0.78f, 0.55f), scale: new Vector3(0.85f, 0.95f, 1.2f), segments: 6, rings: 4)
            .Box(new Vector3(0.5f, 0.06f, 0.1f), skin, at: new Vector3(0f, 0.88f, 0.5f));
        foreach (var (x, z) in new[] { (0.2f, 0.3f), (-0.2f, 0.3f), (0.2f, -0.3f), (-0.2f, -0.3f) })
            b.Box(new Vector3(0.1f, 0.4f, 0.1f), skin, at: new Vector3(x, 0.2f, z));
        var mesh = b.Build("DemoSheep");

        var root = new SceneObject("Flock");
        var sway = root.Add<FlockSway>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float spacing = MathF.Min(1.3f, (FieldSize - 3f) / side);
        for (int i = 0; i < count; i++)
        {
            var sheep = new SceneObject("Sheep" + i, root) { Tag = "sheep" };
            float x = (i % side - (side - 1) * 0.5f) * spacing;
            float z = (i / side - (side - 1) * 0.5f) * spacing;
            sheep.Transform.Position = new Vector3(x, 0f, z);
            sheep.Transform.Rotation = Rotations.FromEuler(0f, RandomSource.Range(0f, 360f), 0f);
            sheep.Add<MeshView>().Mesh = mesh;
            sway.Add(sheep.Transform);
        }
    }

    // ------------------------------------------------------------------ behaviours

    /// <summary>Walks the capsule on the ground plane with the "Horizontal"/"Vertical" axes and jumps on "Jump".</summary>
    sealed class PlayerWalk : Component
    {
        const float Speed = 5f, JumpSpeed = 6.5f, TurnDegreesPerSecond = 720f;
        CharacterMover? _mover;
        float _fall;

        public int Jumps { get; private set; }
        public bool Grounded => _mover?.IsGrounded ?? false;

        protected override void OnBegin() => _mover = Get<CharacterMover>();

        protected override void OnFrame()
        {
            if (_mover == null) return;
            float dt = GameTime.Delta;
            if (dt <= 0f) return;
            var move = new Vector3(InputState.GetAxis("Horizontal"), 0f, InputState.GetAxis("Vertical"));
            if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);

            if (_mover.IsGrounded)
            {
                // Keep pressing into the ground so that grounded stays true on flat floor.
                _fall = -1f;
                if (InputState.GetButtonPressed("Jump"))
                {
                    _fall = JumpSpeed;
                    Jumps++;
                    Log.Info("Demo: player jumped");
                }
            }
            _fall += Physics.Gravity.Y * dt;
            _mover.Move(new Vector3(move.X * Speed, _fall, move.Z * Speed) * dt);

            if (move.LengthSquared() > 1e-4f)
            {
                var want = Rotations.LookRotation(move);
                Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, TurnDegreesPerSecond * dt);
            }
            // Fell off the field somehow: put it back.
            if (Transform.Position.Y < -10f)
            {
                Transform.Position = new Vector3(0f, 2f, 0f);
                _fall = 0f;
            }
        }
    }

    /// <summary>Drops a box every few seconds (and on the button); the oldest is reused once there are enough.</summary>
    sealed class BoxDropper : Component
    {
        const float Interval = 1.5f;
        readonly List<SceneObject> _boxes = new();
        Mesh? _mesh;
        int _dropped;
        float _timer = 0.3f;

        public Transform? Player { get; set; }
        public int Count => _boxes.Count;

        protected override void OnWake()
        {
            _mesh = new MeshBuilder().Box(new Vector3(0.8f, 0.8f, 0.8f), Rgba.White).Build("DemoBox");
        }

        protected override void OnFrame()
        {
            _timer -= GameTime.Delta;
            if (_timer > 0f) return;
            _timer = Interval;
            float half = FieldSize * 0.5f - 2f;
            Drop(new Vector3(RandomSource.Range(-half, half), 8f, RandomSource.Range(-half, half)));
        }

        /// <summary>The button's operation: a box straight above the player.</summary>
        public void DropBox()
        {
            var at = Player != null ? Player.Position + new Vector3(0f, 5f, 0f) : new Vector3(0f, 8f, 0f);
            Drop(at);
            Log.Info("Demo: box dropped on the player");
        }

        void Drop(Vector3 at)
        {
            _dropped++;
            SceneObject box;
            if (_boxes.Count < MaxBoxes)
            {
                box = new SceneObject("Box", Owner);
                box.Add<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                box.Add<RigidBody>().Mass = 2f;
                var view = box.Add<MeshView>();
                view.Mesh = _mesh;
                box.Add<ContactReporter>();
                _boxes.Add(box);
            }
            else
            {
                box = _boxes[0];
                _boxes.RemoveAt(0);
                _boxes.Add(box);
            }
            box.Name = "Box" + _dropped;
            box.Transform.Position = at;
            box.Transform.Rotation = Rotations.FromEuler(RandomSource.Range(0f, 40f), RandomSource.Range(0f, 360f), 0f);
            var body = box.Get<RigidBody>()!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
            box.Get<MeshView>()!.Tint = Rgba.Lerp(new Rgba(0.85f, 0.35f, 0.25f), new Rgba(0.3f, 0.45f, 0.9f), RandomSource.Value);
        }
    }

    /// <summary>Logs each new contact of its box: what it hit and how hard.</summary>
    sealed class ContactReporter : Component, IContactListener
    {
        public void OnContactEnter(Contact contact)
        {
            float speed = contact.RelativeVelocity.Length();
            if (speed < 0.5f) return;
            Log.Info("Demo: " + Name + " hit " + contact.OtherObject.Name + " (" + contact.OtherTag + ") at "
                + speed.ToString("0.0", CultureInfo.InvariantCulture) + " m/s");
        }
    }

    /// <summary>Keeps the camera at an offset from its target, easing after it.</summary>
    sealed class CameraFollow : Component
    {
        public Transform? Target { get; set; }
        public Vector3 Offset { get; set; } = new(0f, 7f, -11f);
        public bool FollowTarget { get; set; } = true;

        protected override void OnBegin() => Place(1f);

        protected override void OnLateFrame() => Place(1f - MathF.Exp(-4f * GameTime.RealDelta));

        void Place(float blend)
        {
            var focus = FollowTarget && Target != null ? Target.Position : Vector3.Zero;
            Transform.Position = Vector3.Lerp(Transform.Position, focus + Offset, blend);
            Transform.LookAt(focus + new Vector3(0f, 0.5f, 0f));
        }
    }

    /// <summary>The status line, refreshed a few times a second (text changes allocate).</summary>
    sealed class StatusLine : Component
    {
        float _wait;
        public UiText? Label { get; set; }
        public PlayerWalk? Walk { get; set; }
        public BoxDropper? Boxes { get; set; }

        protected override void OnFrame()
        {
            _wait -= GameTime.RealDelta;
            if (_wait > 0f || Label == null) return;
            _wait = 0.25f;
            Label.Text = "boxes " + (Boxes?.Count ?? 0) + "   jumps " + (Walk?.Jumps ?? 0)
                + "   " + (Walk?.Grounded == true ? "on the ground" : "in the air");
        }
    }

    /// <summary>Turns every sheep a little each frame, as a flock in motion would.</summary>
    sealed class FlockSway : Component
    {
        readonly List<Transform> _sheep = new();
        readonly List<Quaternion> _rest = new();

        public void Add(Transform t)
        {
            _sheep.Add(t);
            _rest.Add(t.Rotation);
        }

        protected override void OnFrame()
        {
            float t = (float)GameTime.SinceStart;
            for (int i = 0; i < _sheep.Count; i++)
            {
                float yaw = MathF.Sin(t * 0.8f + i * 0.37f) * 0.35f;
                _sheep[i].LocalRotation = _rest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            }
        }
    }
}
