using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;
using Kestra.Rendering;
using SheepHerd.Templates;
using VarnelInteractive.Orvane.GamePlay;

namespace EndToEnd;

/// <summary>
/// The flock steps exactly as it always has: a crowded field of sheep in groups of 20 is run for up to three seconds and where every sheep stands, faces and goes is compared with the
/// digest recorded when the step was last known right. Anything that changes the order the physics
/// finds, solves or writes back its pairs in, or what steering reads, changes the digest.
/// </summary>
public sealed class FlockStepTests : IDisposable
{
    readonly string _data = GameProcess.TempFolder("flock-step");

    public FlockStepTests()
    {
        Log.ToConsole = false;
        AppInfo.DataFolder = _data;
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    // The largest field is past the size from which the physics step fetches its records ahead.
    [Theory]
    [InlineData(40, 180, "106111A3674AB0B0")]
    [InlineData(600, 180, "DA351AAA59C091BC")]
    [InlineData(8400, 30, "A20FE3E467FE0A81")]
    public void A_field_of_sheep_steps_as_recorded(int count, int frames, string digest)
    {
        Assert.Equal(digest, Digest(count, frames));
    }

    static string Digest(int count, int frames)
    {
        KitSingletons.Forget();
        RandomSource.Reseed(5);
        var world = new World().MakeCurrent();
        try
        {
            var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
            var box = ground.Add<BoxCollider>();
            box.Size = new Vector3(400, 1, 400);
            box.Center = new Vector3(0, -0.5f, 0);
            new SceneObject("Camera").Add<CameraView>();
            SceneObject.Create(HerderTemplates.All[0], new Vector3(0, 0, -150), Quaternion.Identity).SetActive(true);
            // Groups closer than their own width, so that neighbouring groups' places overlap and sheep
            // push each other: chains of contacts whose result depends on the order they are solved in.
            int groups = (count + 19) / 20, side = (int)MathF.Ceiling(MathF.Sqrt(groups));
            var list = new List<FlockTemplates.Group>();
            for (int g = 0; g < groups; g++)
                list.Add(new FlockTemplates.Group(new Vector3((g % side - side / 2) * 4f, 0, (g / side - side / 2) * 4f), Math.Min(20, count - g * 20), 5));
            SceneObject.Create(FlockTemplates.Flock("Test flock", list.ToArray()));
            for (int f = 0; f < frames; f++) world.RunFrame(1.0 / 60);

            var text = new StringBuilder();
            var sheep = SceneObject.FindAllWithTag(GameTags.Sheep);
            Assert.Equal(count, sheep.Length);
            foreach (var o in sheep)
                text.Append(o.Transform.Position).Append(o.Transform.Rotation).Append(o.Get<RigidBody>()!.Velocity).Append(';');
            return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
        }
        finally { world.Shutdown(); }
    }
}
