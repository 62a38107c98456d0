/*
 * Checks the meshes that Mesh.CreatePrimitive builds and the sharing done by Mesh.GetPrimitive. A
 * theory runs once per listed shape and tests the bounds, the single submesh and the direction of
 * each triangle. It compares vectors through Vector3Comparer, so that small rounding differences
 * do not fail it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshPrimitiveTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f, 5f)]
    [InlineData(PrimitiveType.Quad, 0.5f, 0.5f, 0f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f, 0.5f)]
    public void Primitives_have_their_size_and_wind_clockwise_seen_from_outside(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Mesh.CreatePrimitive(type);

        Assert.Equal(new Vector3(x, y, z), mesh.Bounds.Extents, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(new SubMeshDescriptor(0, mesh.Indices.Length), mesh.GetSubMesh(0));
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var v = mesh.Vertices;
            // The cross product follows the index order, so a positive dot product with the summed
            // corner normals means that order and normals agree; in left-handed coordinates that
            // is clockwise seen from outside. A triangle without area gives 0 and fails too.
            var facing = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(facing, normal) > 0f, $"{type} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Shared_primitive_is_one_mesh_per_shape()
    {
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Cube), Mesh.GetPrimitive(PrimitiveType.Cube));
        Assert.NotSame(Mesh.CreatePrimitive(PrimitiveType.Cube), Mesh.CreatePrimitive(PrimitiveType.Cube));
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must hash alike, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
