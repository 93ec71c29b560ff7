/*
 * Overwrites the dialog's four labels from a table keyed by the platform's language name whenever
 * the dialog is enabled; for a language outside the table the labels keep the text they already
 * have.
 */
namespace Gravewood;

/// <summary>Puts the rate dialog's texts in the device's language where the game has them.</summary>
public sealed class RateDialogController : Behaviour
{
    public Text? titleText, rateDescription, rateBtnText, cancelBtnText;

    /// <summary>
    /// Read by position in OnEnable: title, description, rate button, cancel button. Keys match the
    /// platform's language name exactly, case included.
    /// </summary>
    static readonly Dictionary<string, string[]> Texts = new(StringComparer.Ordinal)
    {
        ["Vietnamese"] = new[] { "RATE 5 STARS", "XIN VUI LONG GIA TRI TRO CHOI NAY 5 NGAY CAM ON BAN.", "RATE IT", "CANCEL" },
        ["Spanish"] = new[] { "Vota 5 estrellas", "POR FAVOR VOTA ESTE JUEGO 5 ESTRELLAS, GRACIAS.", "Votar", "Cancel" },
        ["Portuguese"] = new[] { "Avalie 5 estrelas", "POR FAVOR, CLASSIFICAR ESTE JOGO DE 5 ESTRELAS", "classifica", "CANCELAR" },
    };

    protected override void OnEnable()
    {
        if (!Texts.TryGetValue(Platform.SystemLanguage(), out var t)) return;
        Set(titleText, t[0]);
        Set(rateDescription, t[1]);
        Set(rateBtnText, t[2]);
        Set(cancelBtnText, t[3]);
    }

    static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
