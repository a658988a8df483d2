namespace Brightmoor.Content;

/// <summary>The bundles the baker writes, by file name as the manifest lists them.</summary>
public static class BundleNames
{
    public const string TitleScene = "titlescene.bundle";
    public const string DemoScene = "demoscenesubtractivescene.bundle";
    public const string SurvivorScene = "survivorscene.bundle";
    public const string MainCharacters = "maincharacters.bundle";
    public const string MonstersAndParticles = "monstersandparticles.bundle";

    // A content test scene, opened with --scene TrainingYard.
    public const string TrainingYard = "trainingyard.bundle";

    // A content test scene, opened with --scene MonsterShowcase.
    public const string MonsterShowcase = "monstershowcase.bundle";
}
