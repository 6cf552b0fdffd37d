namespace Engine.Geometry;

public sealed partial class CutMesh
{
    /// <summary>Makes room for <paramref name="vertices"/> vertices (and as many weld ids) without changing the content.</summary>
    public void Reserve(int vertices)
    {
        Pos.Reserve(vertices - Pos.Count);
        Nrm.Reserve(vertices - Nrm.Count);
        Uv.Reserve(vertices - Uv.Count);
        Weld.Reserve(vertices - Weld.Count);
        WeldPos.Reserve(vertices - WeldPos.Count);
    }

    /// <summary>Indices <paramref name="submesh"/> holds before it must grow.</summary>
    public int IndexCapacity(int submesh) => (uint)submesh < (uint)_submeshes.Count ? _submeshes[submesh].Items.Length : 0;

    /// <summary>Makes room for <paramref name="indices"/> indices in <paramref name="submesh"/> without changing the content.</summary>
    public void ReserveIndices(int submesh, int indices)
    {
        while (_submeshes.Count <= submesh) _submeshes.Add(new GrowList<int>(64));
        var list = _submeshes[submesh];
        list.Reserve(indices - (submesh < _submeshCount ? list.Count : 0));
    }
}
