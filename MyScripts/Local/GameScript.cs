/// <summary>Creates the game's first object, and holds up the frame until it exists.</summary>
public class GameScript : Component
{
    protected override void Started() =>
        Engine.Current.Content.Instantiate("GameInitObj", parent: null, keepStagePlacement: false, track: true).Wait();
}
