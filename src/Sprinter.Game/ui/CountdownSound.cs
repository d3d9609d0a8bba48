using Sprinter.Engine.Audio;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.UI;

/// <summary>
/// Plays the countdown clip half a second after its object is shown, and hides the object once the
/// clip's length has passed since it was shown.
/// </summary>
public sealed class CountdownSound : Behaviour
{
    const float k_StartDelay = 0.5f;

    AudioSource? m_Source;
    float m_TimeToDisable;

    protected override void OnEnable()
    {
        m_Source = gameObject.GetComponent<AudioSource>();
        if (m_Source is null)
        {
            Log.Warning($"'{gameObject.name}' has no sound source for its countdown.");
            m_TimeToDisable = 0f;
            return;
        }
        m_TimeToDisable = m_Source.clip is null ? 0f : m_Source.clip.length;
        m_Source.PlayDelayed(k_StartDelay);
    }

    protected override void Update()
    {
        m_TimeToDisable -= Time.deltaTime;
        if (m_TimeToDisable < 0f) gameObject.SetActive(false);
    }
}
