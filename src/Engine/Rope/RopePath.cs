using System.Numerics;

namespace Engine.Rope;

/// <summary>A named point of a rope's path, in the rope object's local space.</summary>
public sealed class RopeControlPoint
{
    string _name = "";
    Vector3 _position;

    public RopeControlPoint() { }
    public RopeControlPoint(string name, Vector3 position) { _name = name; _position = position; }

    public string Name { get => _name; set => _name = value ?? ""; }
    public Vector3 Position { get => _position; set => _position = value; }
}

/// <summary>The polyline a rope is laid along when it is built: control points in order, each with a name.</summary>
public sealed class RopePath
{
    List<RopeControlPoint> _controlPoints = new();

    public List<RopeControlPoint> ControlPoints => _controlPoints;

    public int ControlPointCount => ControlPoints.Count;
    public string GetName(int index) => ControlPoints[index].Name;
    /// <summary>Position of a control point relative to the rope object.</summary>
    public Vector3 GetPosition(int index) => ControlPoints[index].Position;

    public RopePath Add(string name, Vector3 position)
    {
        ControlPoints.Add(new RopeControlPoint(name, position));
        return this;
    }

    /// <summary>Index of the first control point named exactly <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < ControlPoints.Count; i++) if (ControlPoints[i].Name == name) return i;
        return -1;
    }

    /// <summary>Length of the polyline.</summary>
    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < ControlPoints.Count; i++) l += Vector3.Distance(ControlPoints[i - 1].Position, ControlPoints[i].Position);
            return l;
        }
    }
}
