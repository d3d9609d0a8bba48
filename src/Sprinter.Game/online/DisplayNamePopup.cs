using Sprinter.Data;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Online;

/// <summary>
/// Changing the name the boards show: the typed name goes to the service, which may refuse it;
/// its answer comes back as the changed or the refused popup (with the service's reason).
/// </summary>
public sealed class DisplayNamePopup : Behaviour
{
    public InputField? field;
    public MessagePopup? changed, refused, noNetwork;

    public void Open()
    {
        gameObject.SetActive(true);
        if (field is null) return;
        field.text = PlayerData.instance.UserDisplayName;
        field.ActivateInputField();
    }

    public void Close()
    {
        field?.DeactivateInputField();
        gameObject.SetActive(false);
    }

    /// <summary>Enter in the field sends the name; a click elsewhere only ends the typing.</summary>
    public void OnEndEdit(string _)
    {
        if (Input.GetKeyDown(KeyCode.Return)) Submit();
    }

    public void Submit()
    {
        if (!gameObject.activeSelf || field is null) return;
        if (!Device.isNetworkReachable())
        {
            Close();
            noNetwork?.Show();
            return;
        }
        if (field.text.Trim().Length == 0) return;
        string typed = field.text;
        Close();
        OnlineManager.instance.UpdateUserDisplayNameAndShowPopup(typed, changed, refused);
    }
}
