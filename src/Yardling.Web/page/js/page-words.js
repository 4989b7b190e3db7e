// What the page says by itself (of its connection to the game, of a 3D view the browser took away,
// on its own controls), in the game's language once the page knows it, before that in the first of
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
