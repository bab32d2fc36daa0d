using Drel.Engine;

namespace Drel.Game;

/// <summary>The sound-effect player: one source for effects, one for the music, one clip per effect.</summary>
public sealed class DrelAudioManager : Component
{
    public AudioSource? audioSource;
    public AudioSource? backgroundMS;

    public AudioClip? stepSound, addItemToCartSound, clickSound, correctSound, wrongSound, takeBoxSound,
        trashCloseSound, placeShelfSound, shopOpenSound, scanItemSound, openDrawerSound, closeDrawerSound,
        paperMoneySound, coinSound, placeItemOnTableSound, bigBoxDropSound, npcGoInShopSound,
        itemArrivedSound, itemCollectSound;

    /// <summary>Plays <paramref name="audio"/> once, when it is set and effects are on.</summary>
    public void PlayAudio(AudioClip? audio, float volume)
    {
        if (audio == null || audioSource == null) return;
        var other = DataRuntimeManager.Instance?.OtherData;
        if (other != null && !other.Sfx) return;
        audioSource.PlayOneShot(audio, volume);
    }

    public void PlayStepAudio() => PlayAudio(stepSound, 1);
    public void PlayAddItemToCartAudio() => PlayAudio(addItemToCartSound, 1);
    public void PlayClickBtnAudio() => PlayAudio(clickSound, 1);
    public void PlayCorrectAudio() => PlayAudio(correctSound, 1);
    public void PlayWrongAudio() => PlayAudio(wrongSound, 1);
    public void PlayTakeBoxAudio() => PlayAudio(takeBoxSound, 1);
    public void PlayTrashCloseAudio() => PlayAudio(trashCloseSound, 0.5f);
    public void PlayPlaceShelfAudio() => PlayAudio(placeShelfSound, 1);
    public void PlayShopOpenAudio() => PlayAudio(shopOpenSound, 1);
    public void PlayScanItemAudio() => PlayAudio(scanItemSound, 1);
    public void PlayOpenDrawerAudio() => PlayAudio(openDrawerSound, 1);
    public void PlayCloseDrawerAudio() => PlayAudio(closeDrawerSound, 1);
    public void PlayPaperMoneyAudio() => PlayAudio(paperMoneySound, 1);
    public void PlayCoinAudio() => PlayAudio(coinSound, 1);
    public void PlayPlaceItemOnTableAudio() => PlayAudio(placeItemOnTableSound, 0.5f);
    public void PlayBigBoxDropAudio() => PlayAudio(bigBoxDropSound, 1);
    public void PlayNPCGoInShopAudio() => PlayAudio(npcGoInShopSound, 1);
    public void PlayItemArrivedAudio() => PlayAudio(itemArrivedSound, 1);
    public void PlayItemCollectAudio() => PlayAudio(itemCollectSound, 0.5f);

    /// <summary>Fills every clip field from the synthesized effects.</summary>
    public void LoadSynthesizedClips()
    {
        var fx = SoundSynth.CreateEffects();
        AudioClip? C(string n) => fx.TryGetValue(n, out var c) ? c : null;
        stepSound = C(nameof(stepSound)); addItemToCartSound = C(nameof(addItemToCartSound)); clickSound = C(nameof(clickSound));
        correctSound = C(nameof(correctSound)); wrongSound = C(nameof(wrongSound)); takeBoxSound = C(nameof(takeBoxSound));
        trashCloseSound = C(nameof(trashCloseSound)); placeShelfSound = C(nameof(placeShelfSound)); shopOpenSound = C(nameof(shopOpenSound));
        scanItemSound = C(nameof(scanItemSound)); openDrawerSound = C(nameof(openDrawerSound)); closeDrawerSound = C(nameof(closeDrawerSound));
        paperMoneySound = C(nameof(paperMoneySound)); coinSound = C(nameof(coinSound)); placeItemOnTableSound = C(nameof(placeItemOnTableSound));
        bigBoxDropSound = C(nameof(bigBoxDropSound)); npcGoInShopSound = C(nameof(npcGoInShopSound)); itemArrivedSound = C(nameof(itemArrivedSound));
        itemCollectSound = C(nameof(itemCollectSound));
    }
}
