namespace Engine.Geometry;

public sealed partial class MeshShatter
{
    /// <summary>
    /// Makes sure the pool holds at least <paramref name="buffers"/> idle buffers with room for
    /// <paramref name="vertices"/> vertices and the given indices of the surface (submesh 0) and the caps (1), so that
    /// shatters within those sizes take buffers that need not grow. Allocates; meant for a level's set-up.
    /// </summary>
    public void Reserve(int buffers, int vertices, int surfaceIndices, int capIndices)
    {
        int fitting = 0;
        for (int b = 0; b < _pool.Length; b++)
            if (_pool[b] is { } stack)
                foreach (var m in stack)
                    if (Fits(m, vertices, surfaceIndices, capIndices)) fitting++;
        for (; fitting < buffers; fitting++)
        {
            var m = new CutMesh();
            m.Reserve(vertices);
            m.ReserveIndices(0, surfaceIndices);
            m.ReserveIndices(1, capIndices);
            Return(m);
        }
    }

    static bool Fits(CutMesh m, int vertices, int surfaceIndices, int capIndices) =>
        m.VertexCapacity >= vertices && m.IndexCapacity(0) >= surfaceIndices && m.IndexCapacity(1) >= capIndices;
}
