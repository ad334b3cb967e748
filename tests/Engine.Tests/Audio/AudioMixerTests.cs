using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Audio;

public class AudioMixerTests
{
    private static AudioMixer GameLikeMixer()
    {
        var mixer = new AudioMixer("Game");
        mixer.CreateGroup("Music");
        var sfx = mixer.CreateGroup("SFX");
        for (int i = 1; i <= 2; i++) mixer.CreateGroup("Chisel" + i, sfx);
        for (int i = 1; i <= 2; i++) mixer.CreateGroup("Rocks" + i, sfx);
        mixer.CreateGroup("Wipe", sfx);
        return mixer;
    }

    [Theory]
    [InlineData("", "Master,Music,SFX,Chisel1,Chisel2,Rocks1,Rocks2,Wipe")]
    [InlineData("Chisel", "Chisel1,Chisel2")]
    [InlineData("SFX", "SFX,Chisel1,Chisel2,Rocks1,Rocks2,Wipe")]
    [InlineData("Master/Music", "Music")]
    [InlineData("Nothing", "")]
    public void FindMatchingGroups_keeps_the_mixer_order(string query, string expected)
    {
        var names = string.Join(",", Array.ConvertAll(GameLikeMixer().FindMatchingGroups(query), g => g.name));
        Assert.Equal(expected, names);
    }

    [Fact]
    public void Group_volumes_multiply_down_the_chain()
    {
        var mixer = GameLikeMixer();
        var sfx = mixer.FindMatchingGroups("SFX")[0];
        var wipe = mixer.FindMatchingGroups("Wipe")[0];
        mixer.masterGroup.volume = 0.5f;
        sfx.volume = 0.5f;
        wipe.volume = 0.8f;
        Assert.Equal(0.2f, wipe.effectiveVolume, 5);
        sfx.mute = true;
        Assert.Equal(0f, wipe.effectiveVolume);
    }

    [Fact]
    public void Snapshots_set_every_group_and_are_found_by_name()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var mixer = GameLikeMixer();
        var music = mixer.FindMatchingGroups("Music")[0];
        var sfx = mixer.FindMatchingGroups("SFX")[0];
        var musicOnly = mixer.CreateSnapshot("music");
        musicOnly.SetVolume(sfx, 0f);
        Assert.Same(musicOnly, mixer.FindSnapshot("music"));
        Assert.Null(mixer.FindSnapshot("Music"));

        music.volume = 0.3f;
        musicOnly.TransitionTo(0f);
        Assert.Equal(1f, music.volume);
        Assert.Equal(0f, sfx.volume);

        var other = new AudioMixer("Other").CreateSnapshot("x");
        mixer.TransitionTo(other, 0f); // a snapshot of another mixer is refused
        Assert.Same(musicOnly, mixer.currentSnapshot);
    }
}
