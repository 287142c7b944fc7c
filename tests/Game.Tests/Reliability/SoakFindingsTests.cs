using Ostravel.Advertisement;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>What long play through restarts found, each on the smallest run of the real scene that shows it.</summary>
public class SoakFindingsTests
{
    public static TheoryData<string, Func<TemporaryDirectory, GameplayMatch>> ReloadsWithAVideoAsked => new()
    {
        // The first start after an update reloads the scene at once, its video already asked for.
        { "the reload after an update", data =>
            {
                using (var before = new GameplayMatch(dataDirectory: data.Path))
                    before.Host.Runtime.Preferences.SetString(SavingWrapper.GAME_VERSION_KEY, "0.0.1");
                var match = new GameplayMatch(dataDirectory: data.Path);
                match.Step();
                return match;
            }
        },
        // A restart that lands before the service has answered.
        { "a restart just after asking", _ =>
            {
                var match = new GameplayMatch();
                match.StartUpAndStart();
                match.StepSeconds(1f);
                match.Host.Find<AdvertisementManager>().Request();
                match.Host.Find<SceneChanger>().ReloadSceneInstantly();
                return match;
            }
        },
    };

    [Theory]
    [MemberData(nameof(ReloadsWithAVideoAsked))]
    public void The_video_services_answer_to_a_scene_gone_since_is_dropped_and_the_new_scene_gets_its_own(string which, Func<TemporaryDirectory, GameplayMatch> reload)
    {
        using var data = new TemporaryDirectory();
        using var match = reload(data);

        // The host fails the frame that delivers an answer to the manager the reload destroyed.
        match.StepSeconds(2f);

        Assert.False(match.Host.Log.Contains("Error in"), $"After {which}: {string.Join("\n", match.Host.Log.Recent)}");
        Assert.NotEqual("", match.Host.Find<AdvertisementManager>().ResponseID);
    }
}
