// What the page says by itself (of its connection to the game and why the host let it go, of a 3D
// view the browser took away, on its own controls), in the game's language once the page knows it, before that in the first of
// the browser's languages the page has words for.
const words = {
  en: {
    connecting: 'Connecting…',
    waiting: 'Waiting for the game…',
    lost: 'Connection lost. Reconnecting…',
    closed: 'The game has closed.',
    notRunning: 'The game is not running on the computer. Start it there again: this page will join it by itself.',
    playAgain: 'Play again',
    viewLost: 'The picture of the game was lost: the browser has reset its graphics.',
    viewWaiting: 'Waiting for it to come back…',
    viewReload: 'The picture has not come back. Reload the page to go on: the game keeps its place.',
    reload: 'Reload',
    captions: 'Captions',
    captionsHint: 'Show sounds as captions',
    typing: 'Text for the game',
    open: 'Open',
    // Why the host let the page go, by its close code (the host's PageGoodbye).
    goodbyes: {
      1009: 'This page sent the game a message larger than it reads, so the game let it go.',
      4001: 'The game is open on 16 pages already. Close one of them to play here.',
      4002: 'This page read nothing from the game for a minute, so the game let it go.',
      4003: "The game plays only on the computer it runs on. To play from here, start it with --urls naming that computer's address.",
      4004: 'The game does not play at this address. Open the address the game printed when it started.',
      4005: "Only the game's own page may play the game.",
    },
  },
  ru: {
    connecting: 'Подключаемся к игре…',
    waiting: 'Ждём игру…',
    lost: 'Связь с игрой пропала. Подключаемся снова…',
    closed: 'Игра закрыта.',
    notRunning: 'Игра на компьютере не запущена. Запустите её там снова: страница подключится к ней сама.',
    playAgain: 'Играть снова',
    viewLost: 'Изображение игры пропало: браузер сбросил графику.',
    viewWaiting: 'Ждём, пока оно вернётся…',
    viewReload: 'Изображение не вернулось. Обновите страницу, чтобы играть дальше: игра сохранит своё место.',
    reload: 'Обновить',
    captions: 'Субтитры',
    captionsHint: 'Показывать звуки субтитрами',
    typing: 'Текст для игры',
    open: 'Открыть',
    goodbyes: {
      1009: 'Страница отправила игре сообщение больше, чем та принимает, и игра её отключила.',
      4001: 'Игра уже открыта на 16 страницах. Закройте одну из них, чтобы играть здесь.',
      4002: 'Эта страница минуту ничего не получала от игры, и игра её отключила.',
      4003: 'Играть можно только на компьютере, где запущена игра. Чтобы играть отсюда, запустите её с --urls и адресом этого компьютера.',
      4004: 'По этому адресу игра не идёт. Откройте адрес, который игра написала при запуске.',
      4005: 'Играть в игру может только её собственная страница.',
    },
  },
};

function browserLanguage() {
  for (const language of navigator.languages ?? [navigator.language]) {
    const known = Object.keys(words).find(code => new RegExp(`^${code}\\b`, 'i').test(language ?? ''));
    if (known) {
      return known;
    }
  }
  return 'en';
}

// The words in the game's language, or, while the page has not heard it, the browser's.
export function pageWords(gameLanguage) {
  return words[gameLanguage] ?? words[browserLanguage()];
}
