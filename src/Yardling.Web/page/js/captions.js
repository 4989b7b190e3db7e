// Until there are audio files, every sound that starts is shown for a moment as a caption.

const shownSeconds = 2.5;
const mostShown = 4;

function clipName(clip) {
  const slash = clip.lastIndexOf('/');
  return slash < 0 ? clip : clip.slice(slash + 1);
}

export class Captions {
  constructor(root) {
    this.root = root;
  }

  soundsStarted(sounds) {
    for (const sound of sounds) {
      this.show(`♪ ${clipName(sound.clip)}`);
    }
  }

  moviesStarted(movies) {
    for (const movie of movies) {
      this.show(`▶ ${movie.url}`);
    }
  }

  // A sound that starts again while its caption shows (footsteps) keeps the one caption longer.
  show(text) {
    const shown = [...this.root.children].find(caption => caption.textContent === text);
    if (shown) {
      clearTimeout(shown.fadeTimer);
      shown.style.opacity = '1';
      this.fadeLater(shown);
      return;
    }

    const caption = document.createElement('div');
    caption.className = 'caption';
    caption.textContent = text;
    this.root.append(caption);
    while (this.root.children.length > mostShown) {
      this.root.firstElementChild.remove();
    }
    this.fadeLater(caption);
  }

  fadeLater(caption) {
    caption.fadeTimer = setTimeout(() => {
      caption.style.opacity = '0';
      caption.fadeTimer = setTimeout(() => caption.remove(), 400);
    }, shownSeconds * 1000);
  }
}
