// What the page says of its connection to the game, in the game's language once the page knows
// it, before that in the first of the browser's languages the page has words for.
const words = {
  en: {
    connecting: 'Connecting…',
    waiting: 'Waiting for the game…',
    lost: 'Connection lost. Reconnecting…',
    closed: 'The game has closed.',
    playAgain: 'Play again',
  },
  ru: {
    connecting: 'Подключаемся к игре…',
    waiting: 'Ждём игру…',
    lost: 'Связь с игрой пропала. Подключаемся снова…',
    closed: 'Игра закрыта.',
    playAgain: 'Играть снова',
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
