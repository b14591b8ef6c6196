using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ads;

/// <summary>
/// Opens the web address of a clicked link of the rich text on its own object: the first entry of
/// <see cref="hyperLinkDetails"/> with exactly the link's name (case counts). Addresses go through the
/// platform's opener, which takes http and https only and never starts a shell.
/// </summary>
public class HrefManager : Behaviour
{
    public List<HyperLinkDetails> hyperLinkDetails = [];

    private RichText? _text;

    public void OnHrefClick(string hrefName)
    {
        Log.Info("Click on the " + hrefName);
        foreach (var link in hyperLinkDetails)
        {
            if (string.Equals(link.hyperlinkName, hrefName, StringComparison.Ordinal))
            {
                Engine.Application.OpenUrl(link.hyperlinkURL);
                return;
            }
        }
    }

    protected override void Start()
    {
        _text = GetComponent<RichText>();
        _text?.OnLinkClick.AddListener(OnHrefClick);
    }

    protected override void OnDisable()
    {
        _text?.OnLinkClick.RemoveListener(OnHrefClick);
        _text = null;
    }
}
