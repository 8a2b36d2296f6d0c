namespace Tintsmith;

/// <summary>The subject and the sentence the app is shared with, one pair per interface language.</summary>
public static class ShareTexts
{
    static readonly (string subject, string sentence)[] ByLanguage =
    {
        ("Skins für 'Brandfall' direkt am Computer gestalten",
         "Mit dieser Desktop-App bemalen Sie die Waffenmodelle von 'Brandfall', setzen Aufkleber darauf und können die Skins bei 'Hexmoor' einreichen und damit Geld verdienen."),
        ("Crea skins de 'Brandfall' directamente en tu ordenador",
         "Con esta aplicación de escritorio pintas los modelos de armas de 'Brandfall', les pones pegatinas y puedes enviar las skins a 'Hexmoor' y ganar dinero con ellas."),
        ("Create 'Brandfall' skins right on your computer",
         "With this desktop app you paint 'Brandfall' gun models, put stickers on them, and can submit the skins to 'Hexmoor' and earn money with them."),
        ("Crie skins de 'Brandfall' direto no seu computador",
         "Com este aplicativo para computador você pinta os modelos de armas de 'Brandfall', coloca adesivos neles e pode enviar as skins para a 'Hexmoor' e ganhar dinheiro com elas."),
        ("Создавайте скины «Brandfall» прямо на компьютере",
         "В этом приложении для компьютера вы раскрашиваете модели оружия «Brandfall», добавляете наклейки и можете отправлять скины в «Hexmoor» и зарабатывать на них."),
        ("パソコンで 'Brandfall' のスキンを作成",
         "このデスクトップアプリで 'Brandfall' の銃モデルに色を塗り、ステッカーを貼り、スキンを 'Hexmoor' に送ってお金を稼ぐことができます。"),
    };

    /// <summary>
    /// The subject and the body in a language; a value outside the languages gets the English
    /// ones. Only a web address goes into the body: anything else (none, or a page on this
    /// computer) leaves the body without a link.
    /// </summary>
    public static (string subject, string body) For(AppLanguage language, string appLink)
    {
        int i = (int)language;
        var (subject, sentence) = (uint)i < (uint)ByLanguage.Length ? ByLanguage[i] : ByLanguage[(int)AppLanguage.English];
        return (subject, IsWebAddress(appLink) ? appLink + "\n\n" + sentence : sentence);
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>A mail address with no recipient: the mail composer opens with the subject and the body filled in.</summary>
    public static string MailTo(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body.Replace("\n", "\r\n"));
}
