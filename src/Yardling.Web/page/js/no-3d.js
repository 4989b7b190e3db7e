// What the player reads when the browser will not draw 3D (WebGL 2 refused or missing): the page
// says so and what to try, in Russian as well when the browser speaks it, and does not connect.
const english = {
  title: 'This browser cannot draw 3D here.',
  advice: [
    'Turn on hardware acceleration (graphics acceleration) in the browser’s settings and reload the page.',
    'Update the browser, or open the game in another: Chrome, Firefox, Safari or Edge.',
    'On an older phone or computer, the graphics may be too old for the game.',
  ],
};

const russian = {
  title: 'Этот браузер не может показать здесь 3D.',
  advice: [
    'Включите аппаратное ускорение (ускорение графики) в настройках браузера и обновите страницу.',
    'Обновите браузер или откройте игру в другом: Chrome, Firefox, Safari или Edge.',
    'На старом телефоне или компьютере графика может быть слишком старой для игры.',
  ],
};

// Whether the browser's own languages include Russian: what the page says before the game tells its language.
export function speaksRussian() {
  return (navigator.languages ?? [navigator.language]).some(language => /^ru\b/i.test(language ?? ''));
}

export function showNo3d(status) {
  const message = document.createElement('div');
  message.className = 'no-3d';
  for (const texts of speaksRussian() ? [russian, english] : [english]) {
    const title = document.createElement('p');
    title.className = 'title';
    title.textContent = texts.title;
    const advice = document.createElement('ul');
    for (const line of texts.advice) {
      const item = document.createElement('li');
      item.textContent = line;
      advice.append(item);
    }
    message.append(title, advice);
  }
  status.replaceChildren(message);
  status.hidden = false;
}
