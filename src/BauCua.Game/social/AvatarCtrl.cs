using BauCua.Engine;

namespace BauCua.Game;

/// <summary>A leaderboard picture: downloads its URL once, when it starts, and shows it in place of the template's image.</summary>
public sealed class AvatarCtrl : Component
{
    public string urlAvartar = "";

    public Image? m_Image;

    public override void OnStart() => RunTask(Download());

    private IEnumerator<Wait> Download()
    {
        if (urlAvartar.Length == 0)
            yield break;
        var request = Platform.Current.Http.GetBytes(urlAvartar);
        try
        {
            yield return Wait.For(request);
            if (!request.Succeeded || request.Bytes is not { } bytes)
                yield break;
            if (Platform.Current.Pictures.Decode("avatar " + urlAvartar, bytes, out _) is not { } sprite)
                yield break;
            m_Image = Object.GetComponent<Image>();
            if (m_Image is not null)
                m_Image.Sprite = sprite;
        }
        finally
        {
            request.Release();
        }
    }
}
