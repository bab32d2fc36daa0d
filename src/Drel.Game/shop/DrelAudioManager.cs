/*
 * Plays the shop's one-shot sound effects and holds the music source that DrelController drives.
 * The named Play methods pair a clip with a fixed volume and hand it to one of the two PlayAudio
 * overloads, which check the clip, the source and the effects setting before playing. Start hooks
 * the click sound to the buttons found in the world at that time. LoadSynthesizedClips fills the
 * clip fields by name from SoundSynth; until a clip is set, by it or from outside, the matching
 * Play call is silent.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The sound-effect player: one source for effects, one for the music, one clip per effect.
/// Each effect can also be played where it happens in the world, so the player hears where it is.
/// </summary>
public sealed class DrelAudioManager : Component
{
    public AudioSource? audioSource;
    /// <summary>
    /// Not played from this class: DrelController.enableDisableSound sets its volume to 0.2 and
    /// starts or pauses it according to the Music setting.
    /// </summary>
    public AudioSource? backgroundMS;

    public AudioClip? stepSound, addItemToCartSound, clickSound, correctSound, wrongSound, takeBoxSound,
        trashCloseSound, placeShelfSound, shopOpenSound, scanItemSound, openDrawerSound, closeDrawerSound,
        paperMoneySound, coinSound, placeItemOnTableSound, bigBoxDropSound, npcGoInShopSound,
        itemArrivedSound, itemCollectSound;

    /// <summary>
    /// Only a loaded record with Sfx set to false turns effects off. With no manager or no
    /// OtherData the pattern does not match, so effects stay on.
    /// </summary>
    static bool EffectsOn => DataRuntimeManager.Instance?.OtherData is not { Sfx: false };

    /// <summary>
    /// The search runs once, so a button created after this call gets no listener from here.
    /// </summary>
    protected override void Start()
    {
        // Every button clicks, the hidden ones included.
        foreach (var b in World.FindObjectsOfType<UIButton>(includeInactive: true))
            b.OnClick.AddListener(OnAnyButton);
    }

    void OnAnyButton()
    {
        // The listeners are not removed when this component goes, so a button that outlives it can
        // still call in.
        if (IsDestroyed) return;
        World.Log.Debug("CLICK!!!!!!");
        PlayAudio(clickSound, 1);
    }

    /// <summary>Plays <paramref name="audio"/> once, when it is set and effects are on.</summary>
    public void PlayAudio(AudioClip? audio, float volume)
    {
        // The setting is read on every call, so switching effects off silences the next sound
        // without any notification. A missing clip or source is skipped without a log line.
        if (audio == null || audioSource == null || !EffectsOn) return;
        audioSource.PlayOneShot(audio, volume);
    }

    /// <summary>The same, sounding from <paramref name="position"/> in the world.</summary>
    public void PlayAudio(AudioClip? audio, float volume, Vector3 position)
    {
        if (audio == null || audioSource == null || !EffectsOn) return;
        audioSource.PlayOneShotAt(audio, volume, position);
    }

    public void PlayStepAudio() => PlayAudio(stepSound, 1);
    public void PlayStepAudio(Vector3 at) => PlayAudio(stepSound, 1, at);
    public void PlayAddItemToCartAudio() => PlayAudio(addItemToCartSound, 1);
    public void PlayAddItemToCartAudio(Vector3 at) => PlayAudio(addItemToCartSound, 1, at);
    public void PlayClickBtnAudio() => PlayAudio(clickSound, 1);
    public void PlayCorrectAudio() => PlayAudio(correctSound, 1);
    public void PlayCorrectAudio(Vector3 at) => PlayAudio(correctSound, 1, at);
    public void PlayWrongAudio() => PlayAudio(wrongSound, 1);
    public void PlayWrongAudio(Vector3 at) => PlayAudio(wrongSound, 1, at);
    public void PlayTakeBoxAudio() => PlayAudio(takeBoxSound, 1);
    public void PlayTakeBoxAudio(Vector3 at) => PlayAudio(takeBoxSound, 1, at);
    /// <summary>
    /// Both trash overloads pass 0.5 instead of the usual 1; keep a pair's volumes equal, so that
    /// the effect has the same level with and without a position.
    /// </summary>
    public void PlayTrashCloseAudio() => PlayAudio(trashCloseSound, 0.5f);
    public void PlayTrashCloseAudio(Vector3 at) => PlayAudio(trashCloseSound, 0.5f, at);
    public void PlayPlaceShelfAudio() => PlayAudio(placeShelfSound, 1);
    public void PlayPlaceShelfAudio(Vector3 at) => PlayAudio(placeShelfSound, 1, at);
    public void PlayShopOpenAudio() => PlayAudio(shopOpenSound, 1);
    public void PlayShopOpenAudio(Vector3 at) => PlayAudio(shopOpenSound, 1, at);
    public void PlayScanItemAudio() => PlayAudio(scanItemSound, 1);
    public void PlayScanItemAudio(Vector3 at) => PlayAudio(scanItemSound, 1, at);
    public void PlayOpenDrawerAudio() => PlayAudio(openDrawerSound, 1);
    public void PlayOpenDrawerAudio(Vector3 at) => PlayAudio(openDrawerSound, 1, at);
    public void PlayCloseDrawerAudio() => PlayAudio(closeDrawerSound, 1);
    public void PlayCloseDrawerAudio(Vector3 at) => PlayAudio(closeDrawerSound, 1, at);
    public void PlayPaperMoneyAudio() => PlayAudio(paperMoneySound, 1);
    public void PlayPaperMoneyAudio(Vector3 at) => PlayAudio(paperMoneySound, 1, at);
    public void PlayCoinAudio() => PlayAudio(coinSound, 1);
    public void PlayCoinAudio(Vector3 at) => PlayAudio(coinSound, 1, at);
    public void PlayPlaceItemOnTableAudio() => PlayAudio(placeItemOnTableSound, 0.5f);
    public void PlayPlaceItemOnTableAudio(Vector3 at) => PlayAudio(placeItemOnTableSound, 0.5f, at);
    public void PlayBigBoxDropAudio() => PlayAudio(bigBoxDropSound, 1);
    public void PlayBigBoxDropAudio(Vector3 at) => PlayAudio(bigBoxDropSound, 1, at);
    public void PlayNPCGoInShopAudio() => PlayAudio(npcGoInShopSound, 1);
    public void PlayNPCGoInShopAudio(Vector3 at) => PlayAudio(npcGoInShopSound, 1, at);
    public void PlayItemArrivedAudio() => PlayAudio(itemArrivedSound, 1);
    public void PlayItemArrivedAudio(Vector3 at) => PlayAudio(itemArrivedSound, 1, at);
    /// <summary>
    /// Has no overload with a position, like the button click.
    /// </summary>
    public void PlayItemCollectAudio() => PlayAudio(itemCollectSound, 0.5f);

    /// <summary>Fills every clip field from the synthesized effects.</summary>
    public void LoadSynthesizedClips()
    {
        var fx = SoundSynth.CreateEffects();
        // A name absent from the set gives null, which PlayAudio later skips, so a missing effect
        // costs its sound and throws nothing.
        AudioClip? C(string n) => fx.TryGetValue(n, out var c) ? c : null;
        // The field's own name is the lookup key: stepSound is filled from the entry "stepSound".
        // Renaming a field therefore changes its key, and SoundSynth's entry must be renamed with
        // it. Clips assigned earlier are overwritten, with null where no entry matches.
        stepSound = C(nameof(stepSound)); addItemToCartSound = C(nameof(addItemToCartSound)); clickSound = C(nameof(clickSound));
        correctSound = C(nameof(correctSound)); wrongSound = C(nameof(wrongSound)); takeBoxSound = C(nameof(takeBoxSound));
        trashCloseSound = C(nameof(trashCloseSound)); placeShelfSound = C(nameof(placeShelfSound)); shopOpenSound = C(nameof(shopOpenSound));
        scanItemSound = C(nameof(scanItemSound)); openDrawerSound = C(nameof(openDrawerSound)); closeDrawerSound = C(nameof(closeDrawerSound));
        paperMoneySound = C(nameof(paperMoneySound)); coinSound = C(nameof(coinSound)); placeItemOnTableSound = C(nameof(placeItemOnTableSound));
        bigBoxDropSound = C(nameof(bigBoxDropSound)); npcGoInShopSound = C(nameof(npcGoInShopSound)); itemArrivedSound = C(nameof(itemArrivedSound));
        itemCollectSound = C(nameof(itemCollectSound));
    }
}
