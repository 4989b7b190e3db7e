import { pageWords } from './page-words.js';

// How long the page waits for the browser to give the 3D view back before it tells the player to reload.
const patienceSeconds = 5;

// What the player reads while the browser has taken the 3D view away (a graphics reset, a phone
// short of memory): the world cannot be drawn until the view comes back, and if it does not
// come back soon, a reload brings it.
export class ViewLost {
  constructor(parent) {
    this.box = document.createElement('div');
    this.box.id = 'view-lost';
    this.box.hidden = true;
    this.box.setAttribute('role', 'alert');
    parent.append(this.box);
    this.timer = null;
    this.language = null;
  }

  get shown() {
    return !this.box.hidden;
  }

  // language: the game's ('ru', 'en'), or null before the game has told it.
  show(language) {
    this.language = language;
    this.write(false);
    this.box.hidden = false;
    clearTimeout(this.timer);
    this.timer = setTimeout(() => this.write(true), patienceSeconds * 1000);
  }

  hide() {
    clearTimeout(this.timer);
    this.box.hidden = true;
  }

  // The game's language switched while the message shows.
  speak(language) {
    if (this.shown && language !== this.language) {
      this.language = language;
      this.write(this.box.classList.contains('gave-up'));
    }
  }

  // Given up waiting: what to do instead, with a button for a page that shows no browser bar.
  write(gaveUp) {
    const texts = pageWords(this.language);
    const lines = [texts.viewLost, gaveUp ? texts.viewReload : texts.viewWaiting].map(text => {
      const line = document.createElement('p');
      line.textContent = text;
      return line;
    });
    if (gaveUp) {
      const button = document.createElement('button');
      button.type = 'button';
      button.textContent = texts.reload;
      button.addEventListener('click', () => location.reload());
      lines.push(button);
    }
    this.box.classList.toggle('gave-up', gaveUp);
    this.box.replaceChildren(...lines);
    // Nothing else helps now: Enter or Space presses it at once.
    this.box.querySelector('button')?.focus({ preventScroll: true });
  }
}
