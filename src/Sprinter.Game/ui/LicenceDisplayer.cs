using Sprinter.Data;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>The terms screen: blocks the game until accepted once; refusing quits.</summary>
public sealed class LicenceDisplayer : Behaviour
{
    protected override void Start()
    {
        PlayerData.Create();
        if (PlayerData.instance.licenceAccepted) gameObject.SetActive(false);
    }

    public void Accepted()
    {
        PlayerData.instance.licenceAccepted = true;
        PlayerData.instance.Save();
        gameObject.SetActive(false);
    }

    public void Refuse() => Device.Quit();
}
