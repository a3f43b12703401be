/*
 * Checks what a run scene contains once it has started, and the shape of the templates the
 * spawners draw on. The scene tests store preferences first, start a GameSession on them, step it
 * once and then search its runtime for objects. The template tests build entries directly from the
 * template lists, with no session, so they depend on the order and length of those lists.
 */
namespace Roadstorm.Tests;

public class WorldSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_run_scene_holds_only_the_spawner_of_its_kind(int vesk)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SavedKeys.Vesk, vesk);
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Prefs = prefs });
        session.Step();
        // Each equality checks presence and absence at once: with vesk 0 the first expects a
        // spawner and the second expects none.
        Assert.Equal(vesk == 0, session.Runtime.FindObjectOfType<EnemyCarSpawn>() is not null);
        Assert.Equal(vesk == 1, session.Runtime.FindObjectOfType<EnemyRaceSpawn>() is not null);
        Assert.NotNull(session.Runtime.FindObjectOfType<healthBarCollectionText>());
        Assert.NotNull(session.Runtime.FindObjectOfType<LineFollow>());
    }

    [Fact]
    public void A_race_scene_started_without_a_briefing_places_the_first_layout_and_no_items()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SavedKeys.Vesk, 1);
        prefs.SetInt(SavedKeys.Race, 9);
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Prefs = prefs, SurviveBehaviourErrors = true });
        session.Step();
        var spawner = session.Runtime.FindObjectOfType<EnemyRaceSpawn>()!;
        Assert.True(EnemyRaceSpawn.raceSpawn);
        var rival = Assert.Single(spawner.GameObject.Children);
        Assert.Equal(GameTags.Race, rival.Tag);
        Assert.Equal(new Vector3(-55, 2, 32), rival.Position);
        // Called directly, this must add nothing, so the rival stays the only child.
        spawner.SpawnAcheivements();
        Assert.Single(spawner.GameObject.Children);
        Assert.Equal(0, session.Runtime.ErrorCount);
    }

    public static TheoryData<string, int, float> PlacedTemplates()
    {
        var data = new TheoryData<string, int, float>();
        // Heights follow list position: traffic 0 to 9 sit at 2 and 10 to 13 at 10. Reordering a
        // list means changing these ranges too.
        for (var i = 0; i < 14; i++) data.Add("traffic", i, i <= 9 ? 2f : 10f);
        for (var i = 0; i < 16; i++) data.Add("race", i, i is >= 2 and <= 11 ? 2f : 10f);
        for (var i = 0; i < 7; i++) data.Add("competitor", i, 2f);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlacedTemplates))]
    public void Every_placed_template_stands_on_the_road_within_a_lane(string set, int index, float placedAt)
    {
        var template = set switch
        {
            "traffic" => TrafficTemplates.All()[index],
            "race" => RaceTemplates.Items()[index],
            _ => RaceTemplates.Competitors()[index],
        };
        var obj = template.Build();
        obj.Position = new Vector3(14, placedAt, 3000);
        // Whatever can be touched reaches down to the road surface (the car's height) and stays in
        // its lane, so neighbours in the next lanes never overlap it.
        if (obj.Get<BoxCollider>() is { } box)
        {
            var bounds = box.WorldBounds;
            // The bounds are in world space, so a template placed at 10 needs a box reaching 7 to
            // 8.6 below its position.
            Assert.InRange(bounds.Min.Y, 1.4f, 3f);
            Assert.True(bounds.Max.X - bounds.Min.X <= 30f);
        }
        // Applies to templates without a collider as well; both limits are inclusive.
        Assert.InRange(obj.Components.OfType<Shape>().Count(), 3, 14);
    }

    [Fact]
    public void The_traffic_mix_holds_boxes_to_shoot_cars_missiles_rings_and_barricades()
    {
        var tags = TrafficTemplates.All().Select(t => t.Build().Tag).ToList();
        Assert.Equal(14, tags.Count);
        Assert.Equal(8, tags.Count(t => t == GameTags.Finish));
        Assert.Equal(3, tags.Count(t => t == GameTags.Obstacle));
        Assert.Contains(GameTags.DestroyMissile, tags);
        Assert.Contains(GameTags.Wooden, tags);
        // Assert.All passes on an empty sequence, so the count of three above keeps this check
        // meaningful.
        Assert.All(TrafficTemplates.All().Where(t => t.Build().Tag == GameTags.Obstacle),
            t => Assert.False(t.Build().Get<BoxCollider>()!.IsTrigger));
    }
}
