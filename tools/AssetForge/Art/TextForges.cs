/*
 * Produces the text side of the assets through the ForgeContext handed to Run: font files with
 * their licence, and one XML string table for each language. The two forges share no state and can
 * run in either order. FontsForge passes bytes from Gfx.EmbeddedFont straight on. StringsForge
 * joins two tables by position alone, Ids[i] naming the text at index i of each language's array,
 * so an edit to one table has to be matched in the others. The output depends only on these tables
 * and the embedded files, not on clock, culture or installed fonts.
 */
using System.Security;
using System.Text;

namespace AssetForge.Art;

/// <summary>Fonts/: DejaVu Sans regular and bold with their licence, copied from the tool's own copy.</summary>
public sealed class FontsForge : IForge
{
    public string Name => "fonts";

    /// <summary>
    /// Each file is read whole into a new array by Gfx.EmbeddedFont and handed on under the same
    /// name. "DejaVuSans.ttf", for example, comes from the resource "fonts/DejaVuSans.ttf" and goes
    /// out as "Fonts/DejaVuSans.ttf". The two prefixes differ in case on purpose of neither being
    /// derived from the other: resource names are case-sensitive, so changing the output folder
    /// must not touch the resource prefix. The bytes are copied without being parsed, so a damaged
    /// font is not noticed here, unlike in Gfx.LoadFont, which throws when Skia cannot read the
    /// data.
    /// </summary>
    public void Run(ForgeContext ctx)
    {
        // The two .ttf names are the ones Gfx.Regular and Gfx.Bold load, so lettering drawn into
        // pictures and the font files written here come from the same bytes; a renamed font has to
        // be changed in both places and in the embedded resources. The licence goes through
        // EmbeddedFont as well, which works because that method only copies a resource and does
        // not care what it holds. A name with no resource throws FileNotFoundException and ends
        // the run, after the files before it in the list have already been handed to WriteBytes.
        foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVu-LICENSE.txt" })
            ctx.WriteBytes("Fonts/" + file, Gfx.EmbeddedFont(file));
    }
}

/// <summary>XML/Strings/EN, RU, SP, FR, IT: every label text of the game in each language.</summary>
public sealed class StringsForge : IForge
{
    public string Name => "strings";

    /// <summary>
    /// Position is the only link between an id and its text. Counting from 0, "tile_count_one" is
    /// at index 49, and so are "{0} tile" in EN and "{0} плитка" in RU. A new id therefore needs a
    /// text at the same index in all five arrays; inserted in one place only, it would shift every
    /// later text onto the wrong id. Counted phrases take four neighbouring entries, _one, _few,
    /// _many and _other, and a language that needs fewer forms repeats them: EN has "{0} tiles"
    /// three times, while RU needs "плитки", "плиток" and "плитки". Spellings such as "rate_messge"
    /// are keys and are written out as they stand.
    /// </summary>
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
        "layout_number", "layout_broken_tip", "layout_broken_title", "layout_broken_fix", "notice_close",
        "help_mouse", "help_menus", "key_wheel", "key_drag", "action_wheel", "action_drag",
        "action_move_menu", "action_pick", "action_replay",
        "statistics", "stats_loading", "stats_empty", "stats_started", "stats_won", "stats_win_rate", "stats_percent", "stats_time_played", "stats_hours_minutes", "stats_minutes", "stats_current_run", "stats_best_run", "stats_wins_one", "stats_wins_few", "stats_wins_many", "stats_wins_other", "stats_col_layout", "stats_col_played", "stats_col_won", "stats_col_best", "stats_col_average", "stats_col_last", "stats_sort", "stats_layout_number", "stats_today", "stats_yesterday", "stats_days_ago_one", "stats_days_ago_few", "stats_days_ago_many", "stats_days_ago_other", "stats_times_title", "stats_last_wins_one", "stats_last_wins_few", "stats_last_wins_many", "stats_last_wins_other", "stats_no_wins", "stats_days_title", "stats_not_won", "stats_reset", "stats_reset_title", "stats_reset_message", "stats_reset_yes", "cancel",
        "deal_number", "daily_deal", "action_restart", "restart_title", "restart_message", "deal_by_number", "deal_by_number_hint", "deal_by_number_refused", "daily_not_played", "daily_in_progress", "daily_won", "daily_unfinished", "daily_last_days",
        "clear_yes", "clear_no", "clear_unknown", "clear_judging", "action_step_back", "step_back_short",
        "action_keep_hint", "keep_hint_none", "keep_hint_unknown", "action_solve", "solve_title", "solve_message",
        "solve_yes", "solve_none", "solved_title", "solved_not_counted",
        "action_fit", "key_home",
        "stats_last_win", "deal_by_number_replaces", "daily_not_won",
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
            "Deals: always clearable", "Deals: as the layout sets",
            "Always clearable: each game is dealt anew so that some order of moves clears it. As the layout sets: the faces lie where the layout file puts them, and a deal may have no way through.",
            "No moves", "{0} move", "{0} moves", "{0} moves", "{0} moves",
            "New deal",
            "Undo", "Redo", "No free pair is left on the board. Undo a move, shuffle the tiles or start a new deal.",
            "{0} more layout file is not listed: the chooser shows only the first 200.", "{0} more layout files are not listed: the chooser shows only the first 200.", "{0} more layout files are not listed: the chooser shows only the first 200.", "{0} more layout files are not listed: the chooser shows only the first 200.",
            "Games won:", "Start a new deal?", "The game on the board will be lost.", "Keep playing",
            "Layout {0}", "Cannot be played: {0}", "This layout cannot be played", "Mend the file in the layouts folder: this list reads it again the next time it opens.", "Esc or a click closes this notice",
            "Mouse", "In the menus", "Wheel", "Drag", "Zoom about the pointer", "Move a large board (right or middle button, or left on an empty spot)", "Move between the pictures", "Open the framed picture", "Play the layout again (after a win)",
            "Statistics", "Reading the record…", "No games yet: every game you finish or leave is counted here.", "Games started", "Games won", "Win rate", "{0}%", "Time played", "{0} h {1} min", "{0} min", "Current run", "Best run", "{0} win", "{0} wins", "{0} wins", "{0} wins", "Layout", "Played", "Won", "Best", "Last 10", "Last played", "Sort by this column", "Layout {0}", "Today", "Yesterday", "{0} day ago", "{0} days ago", "{0} days ago", "{0} days ago", "Winning times", "the last win", "the last {0} wins", "the last {0} wins", "the last {0} wins", "No wins on this layout yet", "Games per day", "Not won", "Reset statistics", "Reset the statistics?", "Every game of the record is forgotten. Each layout keeps its best time and games played.", "Reset", "Cancel",
            "Deal No. {0}", "Daily deal", "Restart", "Restart this deal?", "The tiles go back to where they were dealt.", "Deal by number", "Type a deal number from 1 to 999999.", "Only digits: a number from 1 to 999999.", "Not played yet", "In progress", "Won in {0}", "Unfinished: {0}", "The last 30 days",
            "The board can still be cleared", "The board can no longer be cleared", "Not known whether the board can still be cleared", "Working out whether the board can still be cleared…",
            "Back to the last clearable position", "Last good move", "A pair that keeps the board clearable", "No pair keeps this board clearable. Step back to the last position that could still be cleared.",
            "The solver knows no pair that keeps this board clearable.", "Let the game play the rest", "Let the game play the rest?", "It will not count as a win. Any key or click stops it.",
            "Play the rest", "The board can no longer be cleared, so the game cannot play it to the end.", "Cleared by the game", "Not counted as a win or a best time",
            "Show the whole board", "Home",
            "the last win",
            "This ends your game in progress here. Press Play again to go on.",
            "Not won",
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
            "Раздача: всегда решаемая", "Раздача: как в раскладке",
            "Всегда решаемая: каждая партия раздаётся заново так, чтобы её можно было пройти до конца. Как в раскладке: плитки лежат так, как их задаёт файл раскладки, и партия может оказаться нерешаемой.",
            "Нет ходов", "{0} ход", "{0} хода", "{0} ходов", "{0} хода",
            "Новая раздача",
            "Отменить ход", "Вернуть ход", "На поле не осталось свободных пар. Отмените ход, перемешайте плитки или начните новую раздачу.",
            "Ещё {0} файл раскладки не показан: в списке только первые 200.", "Ещё {0} файла раскладок не показаны: в списке только первые 200.", "Ещё {0} файлов раскладок не показаны: в списке только первые 200.", "Ещё {0} файла раскладок не показаны: в списке только первые 200.",
            "Выиграно партий:", "Начать новую раздачу?", "Текущая партия будет потеряна.", "Продолжить",
            "Раскладка {0}", "Не открывается: {0}", "Эту раскладку нельзя открыть", "Исправьте файл в папке раскладок: список прочитает его заново, когда вы откроете его в следующий раз.", "Esc или щелчок закрывают это сообщение",
            "Мышь", "В меню", "Колесо", "Перетаскивание", "Масштаб вокруг указателя", "Сдвинуть большое поле (правой или средней кнопкой, или левой на пустом месте)", "Перейти к другой картинке", "Открыть выбранную картинку", "Сыграть раскладку ещё раз (после победы)",
            "Статистика", "Загрузка статистики…", "Партий пока нет: здесь учитывается каждая законченная или брошенная партия.", "Начато партий", "Выиграно партий", "Доля побед", "{0}%", "Время в игре", "{0} ч {1} мин", "{0} мин", "Текущая серия", "Лучшая серия", "{0} победа", "{0} победы", "{0} побед", "{0} победы", "Раскладка", "Сыграно", "Выиграно", "Лучшее", "Среднее за 10", "Последняя", "Сортировать по этому столбцу", "Раскладка {0}", "Сегодня", "Вчера", "{0} день назад", "{0} дня назад", "{0} дней назад", "{0} дня назад", "Время побед", "последняя {0} победа", "последние {0} победы", "последние {0} побед", "последние {0} победы", "На этой раскладке ещё нет побед", "Партии по дням", "Не выиграно", "Сбросить статистику", "Сбросить статистику?", "Все записанные партии будут забыты. Лучшее время и число партий на каждой раскладке сохранятся.", "Сбросить", "Отмена",
            "Раздача № {0}", "Раздача дня", "Заново", "Начать эту раздачу заново?", "Плитки вернутся туда, где лежали в начале.", "Раздача по номеру", "Введите номер раздачи от 1 до 999999.", "Только цифры: номер от 1 до 999999.", "Ещё не сыграна", "Не доиграна", "Пройдена за {0}", "Не доиграна: {0}", "Последние 30 дней",
            "Поле ещё можно очистить", "Поле уже не очистить", "Неизвестно, можно ли ещё очистить поле", "Проверяем, можно ли ещё очистить поле…",
            "Вернуться к последней решаемой позиции", "К верному ходу", "Пара, после которой поле ещё можно очистить", "Ни одна пара не оставляет поле решаемым. Вернитесь к последней позиции, из которой его ещё можно было очистить.",
            "Не найдено пары, после которой поле наверняка можно очистить.", "Пусть игра доиграет сама", "Пусть игра доиграет сама?", "Такая партия не засчитывается как победа. Любая клавиша или щелчок остановят игру.",
            "Доиграть", "Поле уже не очистить, поэтому игра не может доиграть партию до конца.", "Партию доиграла игра", "Не считается ни победой, ни рекордом времени",
            "Показать всё поле", "Home",
            "последняя победа",
            "Начатая здесь игра будет завершена. Нажмите «Играть» ещё раз.",
            "Не пройдена",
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
            "Reparto: siempre con solución", "Reparto: el del tablero",
            "Siempre con solución: cada partida se reparte de nuevo para que se pueda terminar. El del tablero: las fichas quedan donde las pone el archivo del tablero, y puede que la partida no tenga solución.",
            "Sin movimientos", "{0} movimiento", "{0} movimientos", "{0} movimientos", "{0} movimientos",
            "Nueva partida",
            "Deshacer", "Rehacer", "No queda ninguna pareja libre. Deshaz una jugada, mezcla las fichas o empieza una nueva partida.",
            "{0} archivo de tablero más no aparece: solo se muestran los 200 primeros.", "Otros {0} archivos de tablero no aparecen: solo se muestran los 200 primeros.", "Otros {0} archivos de tablero no aparecen: solo se muestran los 200 primeros.", "Otros {0} archivos de tablero no aparecen: solo se muestran los 200 primeros.",
            "Partidas ganadas:", "¿Empezar una partida nueva?", "Se perderá la partida en curso.", "Seguir jugando",
            "Tablero {0}", "No se puede jugar: {0}", "Este tablero no se puede jugar", "Corrige el archivo en la carpeta de tableros: la lista lo volverá a leer la próxima vez que se abra.", "Esc o un clic cierran este aviso",
            "Ratón", "En los menús", "Rueda", "Arrastrar", "Zoom alrededor del puntero", "Mover un tablero grande (botón derecho o central, o el izquierdo en un hueco vacío)", "Moverse entre las imágenes", "Abrir la imagen marcada", "Volver a jugar el tablero (tras ganar)",
            "Estadísticas", "Cargando estadísticas…", "Aún no hay partidas: aquí se cuenta cada partida que terminas o dejas.", "Partidas empezadas", "Partidas ganadas", "Victorias", "{0} %", "Tiempo jugado", "{0} h {1} min", "{0} min", "Racha actual", "Mejor racha", "{0} victoria", "{0} victorias", "{0} victorias", "{0} victorias", "Tablero", "Jugadas", "Ganadas", "Mejor", "Media de 10", "Última vez", "Ordenar por esta columna", "Tablero {0}", "Hoy", "Ayer", "hace {0} día", "hace {0} días", "hace {0} días", "hace {0} días", "Tiempos de victoria", "la última victoria", "las últimas {0} victorias", "las últimas {0} victorias", "las últimas {0} victorias", "Aún no hay victorias en este tablero", "Partidas por día", "No ganadas", "Borrar estadísticas", "¿Borrar las estadísticas?", "Se olvidarán todas las partidas registradas. Cada tablero conserva su mejor tiempo y sus partidas jugadas.", "Borrar", "Cancelar",
            "Partida n.º {0}", "Partida del día", "Reiniciar", "¿Reiniciar esta partida?", "Las fichas vuelven a su posición inicial.", "Partida por número", "Escribe un número de partida del 1 al 999999.", "Solo cifras: un número del 1 al 999999.", "Aún sin jugar", "En curso", "Ganada en {0}", "Sin terminar: {0}", "Los últimos 30 días",
            "El tablero aún se puede despejar", "El tablero ya no se puede despejar", "No se sabe si el tablero aún se puede despejar", "Comprobando si el tablero aún se puede despejar…",
            "Volver a la última posición con solución", "Última jugada buena", "Una pareja que deja el tablero con solución", "Ninguna pareja deja este tablero con solución. Vuelve a la última posición que aún se podía despejar.",
            "No se conoce ninguna pareja que deje este tablero con solución.", "Que el juego termine la partida", "¿Dejar que el juego termine la partida?", "No contará como victoria. Cualquier tecla o clic lo detiene.",
            "Terminarla", "El tablero ya no se puede despejar, así que el juego no puede terminar la partida.", "Terminada por el juego", "No cuenta como victoria ni como mejor tiempo",
            "Ver todo el tablero", "Inicio",
            "la última victoria",
            "La partida en curso aquí terminará. Pulsa «Jugar» otra vez.",
            "No ganada",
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
            "Donne\u00A0: toujours faisable", "Donne\u00A0: celle du plateau",
            "Toujours faisable\u00A0: chaque partie est distribuée à nouveau pour qu’on puisse la terminer. Celle du plateau\u00A0: les tuiles sont placées comme le fichier du plateau l’indique, et la donne peut n’avoir aucune issue.",
            "Aucun coup", "{0} coup", "{0} coups", "{0} coups", "{0} coups",
            "Nouvelle donne",
            "Annuler", "Rétablir", "Il ne reste aucune paire libre. Annulez un coup, mélangez les tuiles ou lancez une nouvelle donne.",
            "{0} autre fichier de plateau n’est pas affiché\u00A0: seuls les 200 premiers sont proposés.", "{0} autres fichiers de plateau ne sont pas affichés\u00A0: seuls les 200 premiers sont proposés.", "{0} autres fichiers de plateau ne sont pas affichés\u00A0: seuls les 200 premiers sont proposés.", "{0} autres fichiers de plateau ne sont pas affichés\u00A0: seuls les 200 premiers sont proposés.",
            "Parties gagnées\u00A0:", "Commencer une nouvelle donne\u00A0?", "La partie en cours sera perdue.", "Continuer",
            "Plateau {0}", "Injouable\u00A0: {0}", "Ce plateau ne peut pas être joué", "Corrigez le fichier dans le dossier des plateaux\u00A0: la liste le relira à sa prochaine ouverture.", "Échap ou un clic ferme cet avis",
            "Souris", "Dans les menus", "Molette", "Glisser", "Zoomer autour du pointeur", "Déplacer un grand plateau (bouton droit ou central, ou gauche sur un espace vide)", "Passer d’une image à l’autre", "Ouvrir l’image encadrée", "Rejouer ce plateau (après une victoire)",
            "Statistiques", "Chargement des statistiques…", "Aucune partie pour l’instant\u00A0: chaque partie terminée ou abandonnée est comptée ici.", "Parties commencées", "Parties gagnées", "Taux de victoire", "{0}\u00A0%", "Temps de jeu", "{0}\u00A0h {1}\u00A0min", "{0}\u00A0min", "Série en cours", "Meilleure série", "{0}\u00A0victoire", "{0}\u00A0victoires", "{0}\u00A0victoires", "{0}\u00A0victoires", "Plateau", "Jouées", "Gagnées", "Meilleur", "Moy. sur 10", "Dernière fois", "Trier selon cette colonne", "Plateau {0}", "Aujourd’hui", "Hier", "il y a {0}\u00A0jour", "il y a {0}\u00A0jours", "il y a {0}\u00A0jours", "il y a {0}\u00A0jours", "Temps des victoires", "la dernière victoire", "les {0} dernières victoires", "les {0} dernières victoires", "les {0} dernières victoires", "Pas encore de victoire sur ce plateau", "Parties par jour", "Non gagnées", "Réinitialiser les statistiques", "Réinitialiser les statistiques\u00A0?", "Toutes les parties enregistrées seront oubliées. Chaque plateau garde son meilleur temps et son nombre de parties.", "Réinitialiser", "Annuler",
            "Donne n°\u00A0{0}", "Donne du jour", "Recommencer", "Recommencer cette donne\u00A0?", "Les tuiles reprennent leur place de départ.", "Donne par numéro", "Tapez un numéro de donne de 1 à 999999.", "Chiffres seulement\u00A0: un numéro de 1 à 999999.", "Pas encore jouée", "En cours", "Gagnée en {0}", "Inachevée\u00A0: {0}", "Les 30 derniers jours",
            "Le plateau peut encore être vidé", "Le plateau ne peut plus être vidé", "Impossible de dire si le plateau peut encore être vidé", "On vérifie si le plateau peut encore être vidé…",
            "Revenir à la dernière position gagnable", "Dernier bon coup", "Une paire qui laisse le plateau gagnable", "Aucune paire ne laisse ce plateau gagnable. Revenez à la dernière position qui pouvait encore être vidée.",
            "Aucune paire connue ne laisse ce plateau gagnable.", "Laisser le jeu finir la partie", "Laisser le jeu finir la partie\u00A0?", "Elle ne comptera pas comme une victoire. Une touche ou un clic l’arrête.",
            "Finir la partie", "Le plateau ne peut plus être vidé\u00A0: le jeu ne peut pas finir la partie.", "Partie finie par le jeu", "Ni victoire ni meilleur temps",
            "Voir tout le plateau", "Début",
            "la dernière victoire",
            "La partie en cours ici prendra fin. Appuyez encore sur «\u00A0Jouer\u00A0».",
            "Non gagnée",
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
            "Partite: sempre risolvibili", "Partite: come da schema",
            "Sempre risolvibili: ogni partita viene distribuita da capo perché si possa completare. Come da schema: le tessere stanno dove le mette il file dello schema, e la partita potrebbe non avere soluzione.",
            "Nessuna mossa", "{0} mossa", "{0} mosse", "{0} mosse", "{0} mosse",
            "Nuova partita",
            "Annulla", "Ripeti", "Non resta nessuna coppia libera. Annulla una mossa, mescola le tessere o inizia una nuova partita.",
            "Un altro file di schema non è in elenco: si mostrano solo i primi 200.", "Altri {0} file di schema non sono in elenco: si mostrano solo i primi 200.", "Altri {0} file di schema non sono in elenco: si mostrano solo i primi 200.", "Altri {0} file di schema non sono in elenco: si mostrano solo i primi 200.",
            "Partite vinte:", "Iniziare una nuova partita?", "La partita in corso andrà persa.", "Continua",
            "Schema {0}", "Non si può giocare: {0}", "Questo schema non si può giocare", "Correggi il file nella cartella degli schemi: l’elenco lo rileggerà la prossima volta che si apre.", "Esc o un clic chiudono questo avviso",
            "Mouse", "Nei menu", "Rotellina", "Trascinamento", "Zoom attorno al puntatore", "Spostare un tavoliere grande (tasto destro o centrale, o sinistro su uno spazio vuoto)", "Spostarsi tra le immagini", "Aprire l’immagine evidenziata", "Rigiocare lo schema (dopo una vittoria)",
            "Statistiche", "Caricamento delle statistiche…", "Ancora nessuna partita: qui si conta ogni partita finita o lasciata.", "Partite iniziate", "Partite vinte", "Vittorie", "{0}%", "Tempo di gioco", "{0} h {1} min", "{0} min", "Serie attuale", "Serie migliore", "{0} vittoria", "{0} vittorie", "{0} vittorie", "{0} vittorie", "Schema", "Giocate", "Vinte", "Migliore", "Media di 10", "Ultima volta", "Ordina per questa colonna", "Schema {0}", "Oggi", "Ieri", "{0} giorno fa", "{0} giorni fa", "{0} giorni fa", "{0} giorni fa", "Tempi delle vittorie", "l’ultima vittoria", "le ultime {0} vittorie", "le ultime {0} vittorie", "le ultime {0} vittorie", "Ancora nessuna vittoria su questo schema", "Partite al giorno", "Non vinte", "Azzera statistiche", "Azzerare le statistiche?", "Tutte le partite registrate verranno dimenticate. Ogni schema conserva il tempo migliore e le partite giocate.", "Azzera", "Annulla",
            "Partita n. {0}", "Partita del giorno", "Ricomincia", "Ricominciare questa partita?", "Le tessere tornano al posto in cui erano state distribuite.", "Partita per numero", "Scrivi un numero di partita da 1 a 999999.", "Solo cifre: un numero da 1 a 999999.", "Non ancora giocata", "In corso", "Vinta in {0}", "Non finita: {0}", "Gli ultimi 30 giorni",
            "Il tavolo si può ancora svuotare", "Il tavolo non si può più svuotare", "Non si sa se il tavolo si può ancora svuotare", "Verifico se il tavolo si può ancora svuotare…",
            "Torna all’ultima posizione risolvibile", "Ultima mossa buona", "Una coppia che lascia il tavolo risolvibile", "Nessuna coppia lascia questo tavolo risolvibile. Torna all’ultima posizione che si poteva ancora svuotare.",
            "Non si conosce nessuna coppia che lasci questo tavolo risolvibile.", "Lascia finire la partita al gioco", "Far finire la partita al gioco?", "Non conterà come vittoria. Un tasto o un clic lo fermano.",
            "Finisci la partita", "Il tavolo non si può più svuotare: il gioco non può finire la partita.", "Partita finita dal gioco", "Non conta come vittoria né come tempo migliore",
            "Mostra tutte le tessere", "Home",
            "l’ultima vittoria",
            "La partita in corso qui finirà. Premi di nuovo «Gioca».",
            "Non vinta",
        ],
    };

    /// <summary>
    /// Builds each language's document completely in memory and only then writes it. The order
    /// comes from Ids, so all the files list the same ids in the same sequence and can be compared
    /// line by line. For EN the first entry becomes &lt;string id="play"&gt;Play&lt;/string&gt;,
    /// indented by two spaces. Texts are not checked against each other: placeholders may rightly
    /// differ, as "stats_last_wins_one" is "the last win" in EN but "последняя {0} победа" in RU.
    /// That is also why "stats_last_win" exists beside it, a phrase with no placeholder in any of
    /// the languages.
    /// </summary>
    public void Run(ForgeContext ctx)
    {
        // The key is used unchanged as the file name, so Spanish goes to SP.xml because its key is
        // "SP", not "ES". Each language stands alone: nothing is filled in from EN when a text is
        // missing, and the order of the dictionary does not affect any file's content. A further
        // language needs only another entry with a full array. Limits named in the wording, such
        // as the first 200 layouts, deal numbers from 1 to 999999 and the last 30 days, are typed
        // out in each array and not taken from a constant, so a changed limit means editing all
        // five.
        foreach (var (lang, texts) in Texts)
        {
            // A new builder for each language keeps the documents apart; one shared across the
            // loop without clearing would put the EN document in front of the RU one, and a file
            // with two XML declarations and two roots does not parse. It also means that an
            // exception while the texts are appended leaves that language with nothing passed to
            // WriteText, instead of half a document. Languages handled earlier in the loop have
            // been written by then.
            var sb = new StringBuilder();
            // Line ends are spelled as \n, not left to AppendLine, which would use the platform's
            // own and give different bytes on Windows and Linux. The declaration must be the very
            // first thing in the document, with no blank or line before it. It promises UTF-8, and
            // the tables rely on that: Cyrillic, accented letters, typographic quotes and the
            // no-break spaces of the French texts go out as plain characters, not as numeric
            // entities.
            sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<strings>\n");
            // The loop is bounded by Ids, not by the language's array. An array that is too short
            // throws IndexOutOfRangeException at the first missing index; surplus texts at the end
            // are dropped without a word, so a matching length is up to whoever edits the tables.
            // Only the text is escaped: "A & B" would become "A &amp; B", while braces pass
            // through, so "{0} h {1} min" reaches the file with its placeholders whole. Ids go in
            // raw, which holds as long as they keep to letters, digits and underscores. Spaces are
            // not trimmed, and "rate_messge" needs its last one because a store name follows
            // directly.
            for (int i = 0; i < Ids.Length; i++)
                sb.Append("  <string id=\"").Append(Ids[i]).Append("\">").Append(SecurityElement.Escape(texts[i])).Append("</string>\n");
            // Closes the root opened in the header, once all the entries are in; put inside the
            // loop it would end the document after the first string. The final \n gives the file a
            // complete last line. Each entry also ends in its own \n, so a text takes exactly one
            // line and a changed translation shows as one changed line when two versions of a file
            // are compared. That holds while no text contains a line break itself, since Escape
            // would let one through.
            sb.Append("</strings>\n");
            // Reached only when each id has found a text, so a finished document is what gets
            // written. The path is relative and uses forward slashes like the other forges' paths;
            // for the key "FR" it is XML/Strings/FR.xml. Renaming a key in Texts therefore renames
            // the file, and nothing here removes the one written under the former name.
            ctx.WriteText($"XML/Strings/{lang}.xml", sb.ToString());
        }
    }
}
