using SheepHerd.Models;

namespace EndToEnd;

/// <summary>The field's coarse sheep against the splash's fine one: the same outline and colours for far fewer triangles.</summary>
public sealed class SheepModelContentTests
{
    [Fact]
    public void The_field_sheep_keeps_the_fine_sheeps_outline_and_colours_at_under_half_the_triangles()
    {
        var fine = SheepModel.Mesh;
        var field = SheepModel.FieldMesh;
        Assert.True(field.TriangleCount <= 424, field.ToString());
        Assert.True(field.TriangleCount * 2 < fine.TriangleCount, field + " against " + fine);
        // A few centimetres on a sheep 1.1 units long is under a pixel in the field.
        const float Tolerance = 0.05f;
        Assert.True(Vector3Near(fine.Bounds.Min, field.Bounds.Min, Tolerance), fine.Bounds + " against " + field.Bounds);
        Assert.True(Vector3Near(fine.Bounds.Max, field.Bounds.Max, Tolerance), fine.Bounds + " against " + field.Bounds);
        Assert.Equal(fine.Colors.Distinct().OrderBy(c => (c.R, c.G, c.B)).ToArray(), field.Colors.Distinct().OrderBy(c => (c.R, c.G, c.B)).ToArray());
    }

    static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
}
