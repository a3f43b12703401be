namespace Roadstorm.Scenes;

/// <summary>Builds low-poly models from flat-coloured shapes, in the object's own axes.</summary>
public static class ModelKit
{
    public static Shape Box(GameObject obj, float w, float h, float d, Rgba color, float x = 0, float y = 0, float z = 0) =>
        obj.Add(new Shape(ShapeKind.Box, new Vector3(w, h, d), color, new Vector3(x, y, z)));

    public static Shape Cylinder(GameObject obj, float diameter, float height, Rgba color, float x = 0, float y = 0, float z = 0) =>
        obj.Add(new Shape(ShapeKind.Cylinder, new Vector3(diameter, height, diameter), color, new Vector3(x, y, z)));

    public static Shape Sphere(GameObject obj, float diameter, Rgba color, float x = 0, float y = 0, float z = 0) =>
        obj.Add(new Shape(ShapeKind.Sphere, new Vector3(diameter, diameter, diameter), color, new Vector3(x, y, z)));

    public static Shape Cone(GameObject obj, float diameter, float height, Rgba color, float x = 0, float y = 0, float z = 0) =>
        obj.Add(new Shape(ShapeKind.Cone, new Vector3(diameter, height, diameter), color, new Vector3(x, y, z)));

    /// <summary>A child object carrying shapes, so a model can be placed and turned as one piece.</summary>
    public static GameObject Part(GameObject parent, string name, float x = 0, float y = 0, float z = 0)
    {
        var part = parent.AddChild(new GameObject(name));
        part.LocalPosition = new Vector3(x, y, z);
        return part;
    }

    /// <summary>
    /// A child that undoes the parent's rotation, so that a model rotated to drive along its own −y
    /// can still be built in road axes (x across, y up, z along the road).
    /// </summary>
    public static GameObject RoadAligned(GameObject parent, string name = "Body")
    {
        var body = parent.AddChild(new GameObject(name));
        body.LocalRotation = Quaternion.Inverse(parent.LocalRotation);
        return body;
    }
}
