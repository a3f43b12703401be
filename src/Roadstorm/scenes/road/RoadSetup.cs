namespace Roadstorm.Scenes;

/// <summary>Places the road streamer with its templates, skies and the run display it hides.</summary>
internal static class RoadSetup
{
    public static void Build(RunSceneContext ctx)
    {
        var road = ctx.AddRoot(new GameObject("RoadStreamer"));
        var streamer = ctx.Road;
        streamer.roads = RoadTemplates.All();
        streamer.skies = SkyLooks.All;
        streamer.lightyScreenUi = ctx.LightyScreenUi;
        streamer.collectionUi = ctx.CollectionUi;
        streamer.roadUi = ctx.RoadUi;
        streamer.healthUi = ctx.HealthUi;
        streamer.timeUi = ctx.TimeUi;
        streamer.mute = ctx.Mute;
        streamer.missileUi = ctx.MissileUi;
        road.Add(streamer);
    }
}
