/*
 * Turns a language index into the texts the update screen shows, by copying one row of a fixed
 * table into a dictionary owned by the caller. UpdateUI reads the stored index at start and passes
 * it to Fill, which resolves 0 through IndexFor, selects the row and pairs its texts with Keys by
 * position. Fill has to run before the update starts, because the screen looks its messages up by
 * key and a missing key would throw. ReadsRightToLeft works apart from the table: it inspects a
 * finished message so that the screen knows on which side to put version or progress figures.
 */
using Engine;

namespace HotUpdate;

/// <summary>
/// The update screen's nine messages in twenty languages, selected by a language index (1 to 20;
/// 0 picks by the system language; any other index is English). The Arabic texts are stored
/// shaped, as contextual presentation forms in visual left-to-right order, because the screen's
/// text component neither shapes nor reorders right-to-left text.
/// </summary>
public static class UpdateTexts
{
    /// <summary>The message keys, in the order of each row of the table.</summary>
    public static readonly string[] Keys = ["whz", "jcwl", "azzx", "djtz", "jcbb", "ksgx", "zbgx", "gxwc", "zzcsh"];

    /// <summary>
    /// Position carries the meaning here: the row is the language index minus one, and the column
    /// is the position of the key in Keys. Inserting or reordering rows would therefore change the
    /// language behind an index already stored on a device, and the numbers in IndexFor would have
    /// to follow. Each row needs a text for every key, since a shorter one makes Fill throw an
    /// index error for that language alone. A row added at the end stays unreachable until the
    /// upper bound in Fill is raised too.
    /// </summary>
    private static readonly string[][] Table =
    [
        // 1: English
        ["Maintenance break. Please wait...", "Please check your internet connection.", "Please update game client to the latest version.", "Tap to download the latest version", "Checking game version", "Updating...", "Prepare to update...", "Update complete. Launching game.", "Initializing..."],
        // 2: Simplified Chinese
        ["维护中，请等待", "请检查网络连接", "请更新游戏至最新版本", "点击下载最新版本", "检查版本中...", "游戏更新中...", "准备更新...", "更新完成，启动游戏中", "正在初始化..."],
        // 3: Traditional Chinese
        ["維護中，請等待", "請檢查網路連線", "請更新遊戲至最新版本", "點擊下載最新版本", "檢查版本中...", "遊戲更新中...", "準備更新...", "更新完成，啟動遊戲中", "正在初始化..."],
        // 4: Japanese
        ["メンテナンス中です。しばらくお待ちください...", "インターネット接続を確認してください。", "ゲームを最新バージョンに更新してください。", "タップして最新バージョンをダウンロード", "バージョンを確認中", "更新中...", "更新の準備中...", "更新完了。ゲームを起動しています。", "初期化中..."],
        // 5: Korean
        ["점검 중입니다. 잠시만 기다려 주세요...", "인터넷 연결을 확인해 주세요.", "게임을 최신 버전으로 업데이트해 주세요.", "탭하여 최신 버전 다운로드", "게임 버전 확인 중", "업데이트 중...", "업데이트 준비 중...", "업데이트 완료. 게임을 시작합니다.", "초기화 중..."],
        // 6: Spanish (Spain)
        ["Pausa por mantenimiento. Espera, por favor...", "Comprueba tu conexión a internet.", "Actualiza el juego a la última versión.", "Toca para descargar la última versión", "Comprobando la versión del juego", "Actualizando...", "Preparando la actualización...", "Actualización completada. Iniciando el juego.", "Inicializando..."],
        // 7: Spanish (Latin America)
        ["Mantenimiento en curso. Por favor, espera...", "Revisa tu conexión a internet.", "Actualiza el juego a la versión más reciente.", "Toca para descargar la versión más reciente", "Verificando la versión del juego", "Actualizando...", "Preparando la actualización...", "Actualización completa. Iniciando el juego.", "Inicializando..."],
        // 8: Arabic (pre-shaped: presentation forms in visual order)
        ["...ﺭﺎﻈﺘﻧﻻﺍ ﻰﺟﺮﻳ .ﺔﻳﺭﺎﺟ ﺔﻧﺎﻴﺼﻟﺍ", ".ﺖﻧﺮﺘﻧﻹﺎﺑ ﻚﻟﺎﺼﺗﺍ ﻦﻣ ﻖﻘﺤﺘﻟﺍ ﻰﺟﺮﻳ", ".ﺭﺍﺪﺻﺇ ﺙﺪﺣﺃ ﻰﻟﺇ ﺔﺒﻌﻠﻟﺍ ﺚﻳﺪﺤﺗ ﻰﺟﺮﻳ", "ﺭﺍﺪﺻﺇ ﺙﺪﺣﺃ ﻞﻳﺰﻨﺘﻟ ﺮﻘﻧﺍ", "ﺔﺒﻌﻠﻟﺍ ﺭﺍﺪﺻﺇ ﻦﻣ ﻖﻘﺤﺘﻟﺍ ﺭﺎﺟ", "...ﺚﻳﺪﺤﺘﻟﺍ ﺭﺎﺟ", "...ﺚﻳﺪﺤﺘﻠﻟ ﺮﻴﻀﺤﺘﻟﺍ ﺭﺎﺟ", ".ﺔﺒﻌﻠﻟﺍ ﻞﻴﻐﺸﺗ ﺭﺎﺟ .ﺚﻳﺪﺤﺘﻟﺍ ﻞﻤﺘﻛﺍ", "...ﺔﺌﻴﻬﺘﻟﺍ ﺭﺎﺟ"],
        // 9: Portuguese (Portugal)
        ["Pausa para manutenção. Por favor, aguarde...", "Verifique a sua ligação à Internet.", "Atualize o jogo para a versão mais recente.", "Toque para transferir a versão mais recente", "A verificar a versão do jogo", "A atualizar...", "A preparar a atualização...", "Atualização concluída. A iniciar o jogo.", "A inicializar..."],
        // 10: Portuguese (Brazil)
        ["Manutenção em andamento. Aguarde...", "Verifique sua conexão com a internet.", "Atualize o jogo para a versão mais recente.", "Toque para baixar a versão mais recente", "Verificando a versão do jogo", "Atualizando...", "Preparando a atualização...", "Atualização concluída. Iniciando o jogo.", "Inicializando..."],
        // 11: Turkish
        ["Bakım molası. Lütfen bekleyin...", "Lütfen internet bağlantınızı kontrol edin.", "Lütfen oyunu en son sürüme güncelleyin.", "En son sürümü indirmek için dokunun", "Oyun sürümü kontrol ediliyor", "Güncelleniyor...", "Güncellemeye hazırlanılıyor...", "Güncelleme tamamlandı. Oyun başlatılıyor.", "Başlatılıyor..."],
        // 12: Vietnamese
        ["Đang bảo trì. Vui lòng chờ...", "Vui lòng kiểm tra kết nối internet.", "Vui lòng cập nhật trò chơi lên phiên bản mới nhất.", "Chạm để tải phiên bản mới nhất", "Đang kiểm tra phiên bản trò chơi", "Đang cập nhật...", "Đang chuẩn bị cập nhật...", "Cập nhật hoàn tất. Đang khởi động trò chơi.", "Đang khởi tạo..."],
        // 13: German
        ["Wartungspause. Bitte warten...", "Bitte überprüfe deine Internetverbindung.", "Bitte aktualisiere das Spiel auf die neueste Version.", "Tippen, um die neueste Version herunterzuladen", "Spielversion wird geprüft", "Wird aktualisiert...", "Update wird vorbereitet...", "Update abgeschlossen. Spiel wird gestartet.", "Wird initialisiert..."],
        // 14: Thai
        ["ปิดปรับปรุงชั่วคราว กรุณารอสักครู่...", "กรุณาตรวจสอบการเชื่อมต่ออินเทอร์เน็ต", "กรุณาอัปเดตเกมเป็นเวอร์ชันล่าสุด", "แตะเพื่อดาวน์โหลดเวอร์ชันล่าสุด", "กำลังตรวจสอบเวอร์ชันเกม", "กำลังอัปเดต...", "กำลังเตรียมอัปเดต...", "อัปเดตเสร็จสิ้น กำลังเริ่มเกม", "กำลังเริ่มต้น..."],
        // 15: French
        ["Maintenance en cours. Veuillez patienter...", "Veuillez vérifier votre connexion Internet.", "Veuillez mettre à jour le jeu vers la dernière version.", "Touchez pour télécharger la dernière version", "Vérification de la version du jeu", "Mise à jour...", "Préparation de la mise à jour...", "Mise à jour terminée. Lancement du jeu.", "Initialisation..."],
        // 16: Russian
        ["Технические работы. Пожалуйста, подождите...", "Проверьте подключение к интернету.", "Обновите игру до последней версии.", "Нажмите, чтобы загрузить последнюю версию", "Проверка версии игры", "Обновление...", "Подготовка к обновлению...", "Обновление завершено. Запуск игры.", "Инициализация..."],
        // 17: Italian
        ["Manutenzione in corso. Attendere prego...", "Controlla la connessione a Internet.", "Aggiorna il gioco all'ultima versione.", "Tocca per scaricare l'ultima versione", "Verifica della versione del gioco", "Aggiornamento in corso...", "Preparazione dell'aggiornamento...", "Aggiornamento completato. Avvio del gioco.", "Inizializzazione..."],
        // 18: Indonesian
        ["Sedang dalam pemeliharaan. Harap tunggu...", "Periksa koneksi internet Anda.", "Perbarui game ke versi terbaru.", "Ketuk untuk mengunduh versi terbaru", "Memeriksa versi game", "Memperbarui...", "Bersiap memperbarui...", "Pembaruan selesai. Memulai game.", "Menginisialisasi..."],
        // 19: Malay
        ["Penyelenggaraan sedang dijalankan. Sila tunggu...", "Sila semak sambungan internet anda.", "Sila kemas kini permainan kepada versi terkini.", "Ketik untuk memuat turun versi terkini", "Menyemak versi permainan", "Sedang mengemas kini...", "Bersedia untuk mengemas kini...", "Kemas kini selesai. Memulakan permainan.", "Memulakan..."],
        // 20: Polish
        ["Przerwa techniczna. Proszę czekać...", "Sprawdź połączenie z internetem.", "Zaktualizuj grę do najnowszej wersji.", "Dotknij, aby pobrać najnowszą wersję", "Sprawdzanie wersji gry", "Aktualizowanie...", "Przygotowywanie aktualizacji...", "Aktualizacja zakończona. Uruchamianie gry.", "Inicjalizacja..."],
    ];

    /// <summary>The language index chosen automatically for a system language; English for any language not listed.</summary>
    public static int IndexFor(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseSimplified => 2,
        SystemLanguage.ChineseTraditional => 3,
        SystemLanguage.Japanese => 4,
        SystemLanguage.Korean => 5,
        SystemLanguage.Spanish => 6,
        SystemLanguage.Arabic => 8,
        SystemLanguage.Portuguese => 9,
        SystemLanguage.Turkish => 11,
        SystemLanguage.Vietnamese => 12,
        SystemLanguage.German => 13,
        SystemLanguage.Thai => 14,
        SystemLanguage.French => 15,
        SystemLanguage.Russian => 16,
        SystemLanguage.Italian => 17,
        SystemLanguage.Indonesian => 18,
        SystemLanguage.Polish => 20,
        _ => 1,
    };

    /// <summary>Whether a message is in a right-to-left script (stored in display order).</summary>
    public static bool ReadsRightToLeft(string message)
    {
        // One character inside the ranges decides, so leading dots or spaces don't matter: the
        // Arabic "updating" text starts with three dots, which are skipped, and its first letter,
        // a presentation form between FE70 and FEFF, returns true. The first range holds the
        // ordinary Hebrew and Arabic letters, the other two the presentation forms that the
        // table's Arabic row uses. In the pattern "and" binds tighter than "or", so it reads as
        // three separate ranges without parentheses.
        foreach (char c in message)
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
        // An empty message, or one of only digits, punctuation or letters outside the ranges,
        // counts as left-to-right, so the screen appends the figures after it.
        return false;
    }

    /// <summary>Adds the nine messages of the language to the table.</summary>
    public static void Fill(Dictionary<string, string> table, int index, SystemLanguage systemLanguage)
    {
        // Zero has to be replaced before the range test below, which would otherwise turn it into
        // English whatever the system language is. IndexFor returns only valid rows, but never 7,
        // 10 or 19: Latin American Spanish, Brazilian Portuguese and Malay appear only when that
        // index is passed in explicitly.
        if (index == 0) index = IndexFor(systemLanguage);
        // The index may come from a text file and be any integer, so it is tested before it
        // reaches the array. For example, 8 selects Table[7], the Arabic row, while 21 or -3 falls
        // back to Table[0], English, instead of throwing.
        var texts = index is >= 1 and <= 20 ? Table[index - 1] : Table[0];
        // Assigning through the indexer overwrites existing entries, so filling the same
        // dictionary again switches the language where Add would throw on the duplicate key;
        // entries under other keys are left alone. With index 1, i = 5 stores "Updating..." under
        // "ksgx".
        for (int i = 0; i < Keys.Length; i++) table[Keys[i]] = texts[i];
    }
}
