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
        "paused", "tap_to_resume", "save_failed",
        "help_title", "help_rule_1", "help_rule_2", "help_rule_3", "help_rule_4", "help_rule_5",
        "help_free", "help_blocked", "help_keys", "help_close", "key_space", "key_esc",
        "action_menu", "action_pause", "action_sound", "action_hint", "action_shuffle", "action_dim",
        "action_zoom", "action_zoom_in", "action_zoom_out", "action_help", "action_fullscreen", "language",
        "tileset_0", "tileset_1", "tileset_2",
        "action_move", "action_take", "key_enter",
        "layouts", "tile_count_one", "tile_count_few", "tile_count_many", "tile_count_other",
        "no_moves", "no_moves_hint",
        "fresh_deals_on", "fresh_deals_off", "fresh_deals_hint",
        "moves_zero", "moves_one", "moves_few", "moves_many", "moves_other",
        "action_new_deal",
        "action_undo", "action_redo", "no_moves_stuck",
        "layouts_left_out_one", "layouts_left_out_few", "layouts_left_out_many", "layouts_left_out_other",
        "games_won", "new_deal_title", "new_deal_message", "keep_playing",
        "action_fit", "key_home",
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
            "Paused", "Click anywhere to continue", "Your progress and settings cannot be saved in this folder:",
            "How to play",
            "Clear the board by taking tiles away in pairs.",
            "Only a free tile can be taken: nothing lies on it, and its left or right side is open.",
            "Click a free tile, then its match: the pair leaves the board.",
            "A pair is two tiles with the same face, any two flowers or any two seasons.",
            "No moves? A hint shows a free pair; a shuffle deals the tiles anew.",
            "Free", "Blocked", "Keys", "Esc or a click closes this page", "Space", "Esc",
            "Main menu", "Pause", "Sound and music", "Hint", "Shuffle", "Dim blocked tiles",
            "Zoom", "Zoom in", "Zoom out", "Help", "Full screen", "Language",
            "Classic", "Clear", "Night",
            "Move between free tiles", "Take the tile", "Enter",
            "Layouts", "{0} tile", "{0} tiles", "{0} tiles", "{0} tiles",
            "No moves left", "No arrangement of the tiles left has a free pair. Undo a move or start a new deal.",
            "Winnable deals: on", "Winnable deals: off",
            "Each game is dealt anew so that it can always be cleared.",
            "No moves", "{0} move", "{0} moves", "{0} moves", "{0} moves",
            "New deal",
            "Undo", "Redo", "No free pair is left on the board. Undo a move, shuffle the tiles or start a new deal.",
            "{0} more layout file is not listed: the chooser shows only the first 200.", "{0} more layout files are not listed: the chooser shows only the first 200.", "{0} more layout files are not listed: the chooser shows only the first 200.", "{0} more layout files are not listed: the chooser shows only the first 200.",
            "Games won:", "Start a new deal?", "The game on the board will be lost.", "Keep playing",
            "Show the whole board", "Home",
        ],
        ["RU"] =
        [
            "Играть", "Плитки", "Темы", "Назад", "Сыграно партий:", "Звуки", "Музыка", "Продолжить",
            "Ещё раз", "Поздравляем!", "Ваше время:", "Лучшее время:", "Оценить", "Не сейчас",
            "Нравится Lantern Pairs? Оцените нас в ",
            "Пауза", "Нажмите, чтобы продолжить", "Не удаётся сохранить прогресс и настройки в этой папке:",
            "Как играть",
            "Очистите поле, убирая плитки парами.",
            "Брать можно только свободную плитку: на ней ничего не лежит, а слева или справа от неё пусто.",
            "Щёлкните свободную плитку, затем парную к ней — обе уйдут с поля.",
            "Пара — две одинаковые плитки, любые два цветка или любые два времени года.",
            "Нет ходов? Подсказка покажет свободную пару, а перемешивание разложит плитки заново.",
            "Свободна", "Закрыта", "Клавиши", "Esc или щелчок закрывают эту страницу", "Пробел", "Esc",
            "Главное меню", "Пауза", "Звук и музыка", "Подсказка", "Перемешать", "Затенять закрытые",
            "Масштаб", "Приблизить", "Отдалить", "Справка", "Полный экран", "Язык",
            "Классический", "Контрастный", "Ночной",
            "Перейти к другой свободной плитке", "Взять плитку", "Enter",
            "Раскладки", "{0} плитка", "{0} плитки", "{0} плиток", "{0} плитки",
            "Ходов больше нет", "Как ни переставляй оставшиеся плитки, свободной пары не будет. Отмените ход или начните новую раздачу.",
            "Решаемые партии: вкл", "Решаемые партии: выкл",
            "Каждая партия раздаётся заново так, чтобы её всегда можно было пройти до конца.",
            "Нет ходов", "{0} ход", "{0} хода", "{0} ходов", "{0} хода",
            "Новая раздача",
            "Отменить ход", "Вернуть ход", "На поле не осталось свободных пар. Отмените ход, перемешайте плитки или начните новую раздачу.",
            "Ещё {0} файл раскладки не показан: в списке только первые 200.", "Ещё {0} файла раскладок не показаны: в списке только первые 200.", "Ещё {0} файлов раскладок не показаны: в списке только первые 200.", "Ещё {0} файла раскладок не показаны: в списке только первые 200.",
            "Выиграно партий:", "Начать новую раздачу?", "Текущая партия будет потеряна.", "Продолжить",
            "Показать всё поле", "Home",
        ],
        ["SP"] =
        [
            "Jugar", "Fichas", "Temas", "Atrás", "Partidas jugadas:", "Sonido", "Música", "Continuar",
            "Repetir", "¡Enhorabuena!", "Tu tiempo:", "Mejor tiempo:", "Valorar", "Ahora no",
            "¿Te gusta Lantern Pairs? Valóranos en ",
            "Pausa", "Haz clic para continuar", "No se pueden guardar el progreso ni los ajustes en esta carpeta:",
            "Cómo se juega",
            "Despeja el tablero retirando las fichas por parejas.",
            "Solo se puede tomar una ficha libre: no tiene nada encima y su lado izquierdo o derecho está despejado.",
            "Haz clic en una ficha libre y luego en su pareja: las dos salen del tablero.",
            "Una pareja son dos fichas iguales, dos flores cualesquiera o dos estaciones cualesquiera.",
            "¿Sin jugadas? La pista muestra una pareja libre y al mezclar se reparten las fichas de nuevo.",
            "Libre", "Bloqueada", "Teclas", "Esc o un clic cierran esta página", "Espacio", "Esc",
            "Menú principal", "Pausa", "Sonido y música", "Pista", "Mezclar", "Oscurecer las bloqueadas",
            "Zoom", "Acercar", "Alejar", "Ayuda", "Pantalla completa", "Idioma",
            "Clásico", "Contraste", "Nocturno",
            "Moverse entre fichas libres", "Tomar la ficha", "Intro",
            "Tableros", "{0} ficha", "{0} fichas", "{0} fichas", "{0} fichas",
            "No quedan movimientos", "Ninguna colocación de las fichas que quedan deja una pareja libre. Deshaz una jugada o empieza una nueva partida.",
            "Partidas con solución: sí", "Partidas con solución: no",
            "Cada partida se reparte de nuevo para que siempre se pueda terminar.",
            "Sin movimientos", "{0} movimiento", "{0} movimientos", "{0} movimientos", "{0} movimientos",
            "Nueva partida",
            "Deshacer", "Rehacer", "No queda ninguna pareja libre. Deshaz una jugada, mezcla las fichas o empieza una nueva partida.",
            "{0} archivo de tablero más no aparece: solo se muestran los 200 primeros.", "Otros {0} archivos de tablero no aparecen: solo se muestran los 200 primeros.", "Otros {0} archivos de tablero no aparecen: solo se muestran los 200 primeros.", "Otros {0} archivos de tablero no aparecen: solo se muestran los 200 primeros.",
            "Partidas ganadas:", "¿Empezar una partida nueva?", "Se perderá la partida en curso.", "Seguir jugando",
            "Ver todo el tablero", "Inicio",
        ],
        ["FR"] =
        [
            "Jouer", "Tuiles", "Thèmes", "Retour", "Parties jouées\u00A0:", "Sons", "Musique", "Continuer",
            "Rejouer", "Bravo\u00A0!", "Votre temps\u00A0:", "Meilleur temps\u00A0:", "Noter", "Plus tard",
            "Vous aimez Lantern Pairs\u00A0? Donnez-nous une note sur ",
            "Pause", "Cliquez pour reprendre", "Impossible d’enregistrer la progression et les réglages dans ce dossier\u00A0:",
            "Comment jouer",
            "Videz le plateau en retirant les tuiles par paires.",
            "Seule une tuile libre peut être prise\u00A0: rien ne la recouvre et son côté gauche ou droit est dégagé.",
            "Cliquez sur une tuile libre, puis sur sa jumelle\u00A0: la paire quitte le plateau.",
            "Une paire, ce sont deux tuiles identiques, deux fleurs quelconques ou deux saisons quelconques.",
            "Plus de coups\u00A0? L’indice montre une paire libre, le mélange redistribue les tuiles.",
            "Libre", "Bloquée", "Touches", "Échap ou un clic ferme cette page", "Espace", "Échap",
            "Menu principal", "Pause", "Sons et musique", "Indice", "Mélanger", "Assombrir les bloquées",
            "Zoom", "Zoom avant", "Zoom arrière", "Aide", "Plein écran", "Langue",
            "Classique", "Contrasté", "Nuit",
            "Passer d’une tuile libre à l’autre", "Prendre la tuile", "Entrée",
            "Plateaux", "{0}\u00A0tuile", "{0}\u00A0tuiles", "{0}\u00A0tuiles", "{0}\u00A0tuiles",
            "Plus aucun coup possible", "Aucune disposition des tuiles restantes ne libère de paire. Annulez un coup ou lancez une nouvelle donne.",
            "Donnes gagnables\u00A0: oui", "Donnes gagnables\u00A0: non",
            "Chaque partie est distribuée à nouveau pour qu’on puisse toujours la terminer.",
            "Aucun coup", "{0} coup", "{0} coups", "{0} coups", "{0} coups",
            "Nouvelle donne",
            "Annuler", "Rétablir", "Il ne reste aucune paire libre. Annulez un coup, mélangez les tuiles ou lancez une nouvelle donne.",
            "{0} autre fichier de plateau n’est pas affiché\u00A0: seuls les 200 premiers sont proposés.", "{0} autres fichiers de plateau ne sont pas affichés\u00A0: seuls les 200 premiers sont proposés.", "{0} autres fichiers de plateau ne sont pas affichés\u00A0: seuls les 200 premiers sont proposés.", "{0} autres fichiers de plateau ne sont pas affichés\u00A0: seuls les 200 premiers sont proposés.",
            "Parties gagnées\u00A0:", "Commencer une nouvelle donne\u00A0?", "La partie en cours sera perdue.", "Continuer",
            "Voir tout le plateau", "Début",
        ],
        ["IT"] =
        [
            "Gioca", "Tessere", "Temi", "Indietro", "Partite giocate:", "Suoni", "Musica", "Continua",
            "Rigioca", "Complimenti!", "Il tuo tempo:", "Tempo migliore:", "Valuta", "Non ora",
            "Ti piace Lantern Pairs? Lasciaci un voto su ",
            "Pausa", "Fai clic per continuare", "Impossibile salvare i progressi e le impostazioni in questa cartella:",
            "Come si gioca",
            "Svuota il tavolo togliendo le tessere a coppie.",
            "Si può prendere solo una tessera libera: non ha nulla sopra e ha libero il lato sinistro o destro.",
            "Fai clic su una tessera libera e poi sulla sua gemella: la coppia lascia il tavolo.",
            "Una coppia sono due tessere uguali, due fiori qualsiasi o due stagioni qualsiasi.",
            "Nessuna mossa? Il suggerimento mostra una coppia libera, mescolando le tessere si ridistribuiscono.",
            "Libera", "Bloccata", "Tasti", "Esc o un clic chiudono questa pagina", "Spazio", "Esc",
            "Menu principale", "Pausa", "Suoni e musica", "Suggerimento", "Mescola", "Oscura le bloccate",
            "Zoom", "Ingrandisci", "Riduci", "Aiuto", "Schermo intero", "Lingua",
            "Classico", "Contrasto", "Notte",
            "Spostarsi tra le tessere libere", "Prendere la tessera", "Invio",
            "Schemi", "{0} tessera", "{0} tessere", "{0} tessere", "{0} tessere",
            "Nessuna mossa possibile", "In nessuna disposizione le tessere rimaste formano una coppia libera. Annulla una mossa o inizia una nuova partita.",
            "Partite risolvibili: sì", "Partite risolvibili: no",
            "Ogni partita viene distribuita da capo perché si possa sempre completare.",
            "Nessuna mossa", "{0} mossa", "{0} mosse", "{0} mosse", "{0} mosse",
            "Nuova partita",
            "Annulla", "Ripeti", "Non resta nessuna coppia libera. Annulla una mossa, mescola le tessere o inizia una nuova partita.",
            "Un altro file di schema non è in elenco: si mostrano solo i primi 200.", "Altri {0} file di schema non sono in elenco: si mostrano solo i primi 200.", "Altri {0} file di schema non sono in elenco: si mostrano solo i primi 200.", "Altri {0} file di schema non sono in elenco: si mostrano solo i primi 200.",
            "Partite vinte:", "Iniziare una nuova partita?", "La partita in corso andrà persa.", "Continua",
            "Mostra tutte le tessere", "Home",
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
