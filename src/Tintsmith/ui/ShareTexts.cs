namespace Tintsmith;

/// <summary>The subject and the sentence the app is shared with, one pair per interface language.</summary>
public static class ShareTexts
{
    static readonly (string subject, string sentence)[] ByLanguage =
    {
        ("Erstellen Sie Skins für 'Brandfall' direkt von Ihrem Handy aus",
         "Mit dieser App können Sie den Waffenmodellen von 'Brandfall' Aufkleber hinzufügen und die Skins bei 'Hexmoor' einreichen und damit Geld verdienen."),
        ("Cree máscaras de 'Brandfall' directamente desde sus teléfonos móvilesl",
         "Con esta aplicación, puede agregar pegatinas a los modelos de armas 'Brandfall' y enviar las máscaras a 'Hexmoor' y ganar dinero con ellas."),
        ("Create 'Brandfall' skins straight from your mobile phones",
         "With this app you can add stickers to 'Brandfall' gun models and submit the skins to 'Hexmoor' and make money out of it."),
        ("Crie skins 'Brandfall' diretamente de seus telefones celulares",
         "Com esse aplicativo, você pode adicionar adesivos aos modelos de armas 'Brandfall' e enviar as skins para 'Hexmoor' e ganhar dinheiro com isso."),
        ("Создавайте скины «Brandfall» прямо со своего мобильного телефона.",
         "С помощью этого приложения вы можете добавлять наклейки на модели оружия 'Brandfall' отправлять скины в 'Hexmoor' и зарабатывать на этом деньги."),
        ("携帯電話から直接 'Brandfall' スキンを作成",
         "このアプリを使用すると、 'Brandfall' ガンモデルにステッカーを追加し、スキンを 'Hexmoor' に送信して、お金を稼ぐことができます。"),
    };

    /// <summary>The subject and the body in a language; a value outside the languages gets the English ones.</summary>
    public static (string subject, string body) For(AppLanguage language, string appLink)
    {
        int i = (int)language;
        var (subject, sentence) = (uint)i < (uint)ByLanguage.Length ? ByLanguage[i] : ByLanguage[(int)AppLanguage.English];
        return (subject, appLink + " " + "\n\n" + sentence);
    }

    /// <summary>A mail address with no recipient: the mail composer opens with the subject and the body filled in.</summary>
    public static string MailTo(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body.Replace("\n", "\r\n"));
}
