/*
 * Forwards two debug actions to the SavingWrapper found in the scene, which is looked up lazily
 * and forced on the first frame.
 */
using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.Debugging;

/// <summary>The debug menu's two ways of wiping stored preferences.</summary>
public sealed class Debugger : Component
{
    private LazyValue<SavingWrapper> savingWrapper = null!;

    protected override void OnCreate() => savingWrapper = new LazyValue<SavingWrapper>(GetSavingWrapperLazyValue);

    protected override void OnFirstFrame() => savingWrapper.ForceInit();

    /// <summary>
    /// Removes only the tutorial key from the preferences; the match's save file stays.
    /// </summary>
    public void DeleteTutorialSaveFile() => savingWrapper.value.DeleteTutorailShownSave();

    public void DeletePlayerPrefsSaves() => savingWrapper.value.DeletePlayerPrefsSaves();

    private SavingWrapper GetSavingWrapperLazyValue() => FindFirst<SavingWrapper>()!;
}
