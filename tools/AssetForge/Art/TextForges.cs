using System.Security;
using System.Text;

namespace AssetForge.Art;

/// <summary>Fonts/: DejaVu Sans regular and bold with their licence, copied from the tool's own copy.</summary>
public sealed class FontsForge : IForge
{
    public string Name => "fonts";

    public void Run(ForgeContext ctx)
    {
        foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVu-LICENSE.txt" })
            ctx.WriteBytes("Fonts/" + file, Gfx.EmbeddedFont(file));
    }
}

/// <summary>XML/Strings/EN, RU, SP, FR, IT: every label text of the game in each language.</summary>
public sealed class StringsForge : IForge
{
    public string Name => "strings";

    public static readonly string[] Ids =
    [
        "play", "tiles", "themes", "back", "games_played", "sound_volume", "music_volume", "continue",
        "replay", "congratulation", "your_time", "best_time", "rate", "not_now", "rate_messge",
        "paused", "tap_to_resume",
    ];

    // "games_played", "your_time" and "best_time" are followed by a space and a number or a time;
    // "rate_messge" is followed directly by a store name ("Google Play"). French puts a
    // no-break space before ":", "!" and "?".
    public static readonly IReadOnlyDictionary<string, string[]> Texts = new Dictionary<string, string[]>
    {
        ["EN"] =
        [
            "Play", "Tiles", "Themes", "Back", "Games played:", "Sound", "Music", "Continue",
            "Play again", "Well done!", "Your time:", "Best time:", "Rate", "Not now",
            "Enjoying Lantern Pairs? Please rate us on ",
            "Paused", "Click anywhere to continue",
        ],
        ["RU"] =
        [
            "Играть", "Плитки", "Темы", "Назад", "Сыграно партий:", "Звуки", "Музыка", "Продолжить",
            "Ещё раз", "Поздравляем!", "Ваше время:", "Лучшее время:", "Оценить", "Не сейчас",
            "Нравится Lantern Pairs? Оцените нас в ",
            "Пауза", "Нажмите, чтобы продолжить",
        ],
        ["SP"] =
        [
            "Jugar", "Fichas", "Temas", "Atrás", "Partidas jugadas:", "Sonido", "Música", "Continuar",
            "Repetir", "¡Enhorabuena!", "Tu tiempo:", "Mejor tiempo:", "Valorar", "Ahora no",
            "¿Te gusta Lantern Pairs? Valóranos en ",
            "Pausa", "Haz clic para continuar",
        ],
        ["FR"] =
        [
            "Jouer", "Tuiles", "Thèmes", "Retour", "Parties jouées\u00A0:", "Sons", "Musique", "Continuer",
            "Rejouer", "Bravo\u00A0!", "Votre temps\u00A0:", "Meilleur temps\u00A0:", "Noter", "Plus tard",
            "Vous aimez Lantern Pairs\u00A0? Donnez-nous une note sur ",
            "Pause", "Cliquez pour reprendre",
        ],
        ["IT"] =
        [
            "Gioca", "Tessere", "Temi", "Indietro", "Partite giocate:", "Suoni", "Musica", "Continua",
            "Rigioca", "Complimenti!", "Il tuo tempo:", "Tempo migliore:", "Valuta", "Non ora",
            "Ti piace Lantern Pairs? Lasciaci un voto su ",
            "Pausa", "Fai clic per continuare",
        ],
    };

    public void Run(ForgeContext ctx)
    {
        foreach (var (lang, texts) in Texts)
        {
            var sb = new StringBuilder();
            sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<strings>\n");
            for (int i = 0; i < Ids.Length; i++)
                sb.Append("  <string id=\"").Append(Ids[i]).Append("\">").Append(SecurityElement.Escape(texts[i])).Append("</string>\n");
            sb.Append("</strings>\n");
            ctx.WriteText($"XML/Strings/{lang}.xml", sb.ToString());
        }
    }
}
