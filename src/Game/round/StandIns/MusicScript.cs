/// <summary>Stand-in for the world music until the interface sounds are built: it keeps which world's track plays.</summary>
public sealed class MusicScript : SceneSingleton<MusicScript>
{
    public WorldName? Playing { get; private set; }

    public void SummerlandStart() => Playing = WorldName.Summerland;

    public void StopAllMusic() => Playing = null;
}
