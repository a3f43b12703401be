namespace Roadstorm.Scenes;

/// <summary>The run's own car models, one at a time, for a host that pictures them on the selection cards.</summary>
public static class CarPictureModels
{
    public const int Count = 3;

    /// <summary>The picture slot of car 1 to 3 on its card.</summary>
    public static string SlotKey(int car) => "car" + NumberText.Of(car);

    /// <summary>Car 1 to 3 facing +z at the origin, built as the run builds it.</summary>
    public static GameObject Build(int car)
    {
        var model = car switch { 1 => CarModels.Yellow, 2 => CarModels.White, _ => CarModels.Red };
        var root = new GameObject(model.Name);
        CarModels.BuildBody(ModelKit.RoadAligned(root), model);
        return root;
    }
}
